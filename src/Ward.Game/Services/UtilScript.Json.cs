using System.Globalization;
using Ward.Engine.Json;

namespace Ward.Game.Services;

public static partial class UtilScript
{
    /// <summary>"" when the field is missing or null; else its text value.</summary>
    public static string GetString(string key, JsonData data, bool catcher = false)
    {
        var node = data[key];
        return node.IsNull ? "" : node.AsString();
    }

    /// <summary>
    /// 0 when missing or null; else the field's JSON text as an integer. When that fails (a number
    /// written as a string, say) and <paramref name="catcher"/> is false, the field's text value is parsed
    /// instead; with <paramref name="catcher"/> a failed parse gives 0.
    /// </summary>
    public static int GetInt(string key, JsonData data, bool catcher = false)
    {
        var node = data[key];
        if (node.IsNull) return 0;
        if (int.TryParse(node.RawText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        if (catcher) return 0;
        return int.TryParse(GetString(key, data, true), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) ? v : 0;
    }

    /// <summary>The field exists, is not null and reads as a nonzero integer.</summary>
    public static bool GetIntAsBool(string key, JsonData data) => !data[key].IsNull && GetInt(key, data) != 0;

    /// <summary>False when missing or null; a JSON boolean's value; a string only when exactly "true"; else false.</summary>
    public static bool GetBool(string key, JsonData data)
    {
        var node = data[key];
        if (node.IsNull) return false;
        if (node.IsBool) return node.AsBool();
        return node.IsString && node.AsString() == "true";
    }

    /// <summary>0 when missing or null; else the node's number.</summary>
    public static float GetFloat(string key, JsonData data)
    {
        var node = data[key];
        return node.IsNull ? 0f : node.AsFloat();
    }

    /// <summary>0 when missing or null; else the node's number read as a float and cut toward zero.</summary>
    public static long GetLong(string key, JsonData data)
    {
        var node = data[key];
        if (node.IsNull) return 0;
        var f = node.AsFloat();
        return float.IsFinite(f) ? (long)f : 0;
    }
}
