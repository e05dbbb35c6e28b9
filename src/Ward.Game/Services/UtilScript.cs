using Ward.Engine.Platform;
using Ward.Engine.Rendering;

namespace Ward.Game.Services;

/// <summary>
/// The toolkit's utilities: the tagged log line every service writes through, device classification,
/// quality and memory control, a small file cache, texture, sprite and colour conversions, app
/// commands, delayed call chains and tolerant JSON node readers. Main thread only.
/// </summary>
public static partial class UtilScript
{
    public const string logTag = "UtilScript";

    /// <summary>Writes "#tag: log" at information level.</summary>
    public static void Log(string tag, string log) => Ward.Engine.Platform.Log.Info("#" + tag + ": " + log);

    /// <summary>Writes the line in a colour tag: "&lt;color=#RRGGBB&gt;###tag: log&lt;/color&gt;".</summary>
    public static void Log(string tag, string log, Color col) =>
        Ward.Engine.Platform.Log.Info("<color=#" + ColorToHex(col) + ">###" + tag + ": " + log + "</color>");

    /// <summary>Writes "#tag: log" at error level.</summary>
    public static void LogError(string tag, string log) => Ward.Engine.Platform.Log.Error("#" + tag + ": " + log);
}
