/*
 * Turns the JSON values of a scene file into .NET values that can be stored in fields. TryRead is
 * the entry: it asks the registered converters first, then picks a reader by the ValueShape of the
 * wanted type. Lists, nullables and records come back to TryRead for their parts, records by way
 * of ReadFields, so values nest to whatever depth the types do. Static readers only answer true or
 * false and leave the message to their caller; the instance ones record their own problems.
 * References look objects up in byId and templatesByName, so those maps must be full and the
 * objects made before a reference is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ward.Engine.Rendering;

namespace Ward.Engine.Scene.Files;

internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Reads the value of a field of type <paramref name="type"/>; on failure the problem is recorded
    /// at <paramref name="loc"/>. <paramref name="scope"/> is the template the value sits in, which
    /// decides which templates it may name.
    /// </summary>
    private bool TryRead(JsonElement json, Type type, Loc loc, int scope, out object? value)
    {
        value = null;
        // A type with a registered converter never reaches the built-in kinds below, so a
        // converter also overrides one of those.
        if (SceneValueConverters.TryGet(type, out var convert, out var expected))
        {
            bool converted;
            try { converted = convert(json, out value); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A converter that throws costs only this value: its message joins the problem and
                // reading goes on with the next field.
                Add(loc, $"expected {expected}, got {Describe(json)} ({e.Message})");
                return false;
            }
            if (!converted) return Expect(loc, expected, json);
            // Checks what the converter made before it reaches reflection: null passes only if the
            // type takes null, and a value must be an instance of the type. Otherwise setting the
            // field later could throw far from the place in the file.
            if (value is null ? !ValueShape.For(type).AcceptsNull : !type.IsInstanceOfType(value))
            {
                Add(loc, $"the reader of {type.Name} values made {(value is null ? "null" : "a " + value.GetType().Name)} of {Describe(json)}");
                return false;
            }
            return true;
        }

        var shape = ValueShape.For(type);
        // Null is settled here for all the kinds below: value is still null, so a type that
        // accepts null has its result already.
        if (json.ValueKind == JsonValueKind.Null)
            return shape.AcceptsNull || Expect(loc, shape.Expected, json);

        // The guards test the JSON kind, so a value of the wrong kind matches no case and drops to
        // the general "expected" message at the end. Cases that go without a guard, such as Enum
        // and the references, report their own problems.
        switch (shape.Kind)
        {
            case ValueKind.Bool when json.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = json.GetBoolean();
                return true;
            case ValueKind.Integer when json.ValueKind == JsonValueKind.Number:
                return ReadInteger(json, type, out value) || Expect(loc, shape.Expected, json);
            case ValueKind.Real when json.ValueKind == JsonValueKind.Number:
                return ReadReal(json, type, out value) || Expect(loc, shape.Expected, json);
            case ValueKind.String when json.ValueKind == JsonValueKind.String:
                value = json.GetString();
                return true;
            case ValueKind.Enum:
                return ReadEnum(json, shape, loc, out value);
            case ValueKind.Vector2 when ReadFloats(json, 2, 2, out var f):
                value = new Vector2(f[0], f[1]);
                return true;
            case ValueKind.Vector3 when ReadFloats(json, 3, 3, out var f):
                value = new Vector3(f[0], f[1], f[2]);
                return true;
            case ValueKind.Vector4 when ReadFloats(json, 4, 4, out var f):
                value = new Vector4(f[0], f[1], f[2], f[3]);
                return true;
            case ValueKind.Quaternion when ReadFloats(json, 3, 3, out var f):
                value = EulerMath.FromEuler(f[0], f[1], f[2]);
                return true;
            // A string that is not a hex colour falls to the next case, where ReadFloats refuses
            // it because it is no array, and so ends in the general message.
            case ValueKind.Color when json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString(), out var hex):
                value = hex;
                return true;
            case ValueKind.Color when ReadFloats(json, 3, 4, out var f):
                // Three numbers give an opaque colour; a fourth is the alpha.
                value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
                return true;
            // Null was handled above, so only the inner type is left to read; boxing makes no
            // difference between T and T?.
            case ValueKind.Nullable:
                return TryRead(json, shape.Element!, loc, scope, out value);
            case ValueKind.List or ValueKind.Array when json.ValueKind == JsonValueKind.Array:
                return ReadList(json, shape, loc, scope, out value);
            case ValueKind.SceneObject or ValueKind.Transform or ValueKind.Component:
                return ReadReference(json, shape, loc, scope, out value);
            case ValueKind.Record when json.ValueKind == JsonValueKind.Object:
                return ReadRecord(json, type, loc, scope, out value);
            case ValueKind.Unsupported:
                Add(loc, $"a field of type {type.Name} cannot be set in a scene file");
                return false;
        }
        return Expect(loc, shape.Expected, json);
    }

    /// <summary>
    /// Reads a whole number as long, or as ulong when it is above long.MaxValue, then narrows it to
    /// the field's type. For a byte field 300 overflows in ChangeType and 1.5 fits neither reader;
    /// both end as null and so as false.
    /// </summary>
    private static bool ReadInteger(JsonElement json, Type type, out object? value)
    {
        value = null;
        try
        {
            if (json.TryGetInt64(out var signed)) value = Convert.ChangeType(signed, type, CultureInfo.InvariantCulture);
            else if (json.TryGetUInt64(out var unsigned)) value = Convert.ChangeType(unsigned, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { value = null; }
        return value is not null;
    }

    /// <summary>
    /// Decimal is read directly, since going through double would lose digits. Other values must be
    /// finite in the field's own type: 1e39 is a fine double but becomes infinity as a float, so a
    /// float field refuses it.
    /// </summary>
    private static bool ReadReal(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (type == typeof(decimal))
        {
            if (json.TryGetDecimal(out var m)) value = m;
            return value is not null;
        }
        if (!json.TryGetDouble(out var d)) return false;
        if (type == typeof(float))
        {
            var f = (float)d;
            if (float.IsFinite(f)) value = f;
        }
        else if (double.IsFinite(d)) value = d;
        return value is not null;
    }

    /// <summary>
    /// Takes a name or an integer. Enum.TryParse also accepts comma lists and numbers, so the
    /// result must be a defined value unless the enum has flags, where a combination such as "A, B"
    /// need not have a name of its own.
    /// </summary>
    private bool ReadEnum(JsonElement json, ValueShape shape, Loc loc, out object? value)
    {
        value = null;
        var type = shape.Type;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // A bare number in quotes would parse too; a name is what the designer means by a string.
            if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var parsed) && (shape.IsFlags || Enum.IsDefined(type, parsed!)))
            {
                value = parsed;
                return true;
            }
            // Only a hint for the message: a name that differs in case alone is still refused, but
            // the problem shows the right spelling.
            var near = shape.EnumNames!.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            if (near is not null)
            {
                Add(loc, $"expected {shape.Expected}, got \"{text}\" (names are case-sensitive: {near})");
                return false;
            }
        }
        else if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var candidate = Enum.ToObject(type, number);
            if (shape.IsFlags || Enum.IsDefined(type, candidate))
            {
                value = candidate;
                return true;
            }
        }
        return Expect(loc, shape.Expected, json);
    }

    /// <summary>
    /// Reads an array of min to max numbers, each finite as a float. On false the array may be
    /// partly filled and must not be used; callers read it only after true.
    /// </summary>
    private static bool ReadFloats(JsonElement json, int min, int max, out float[] values)
    {
        values = [];
        if (json.ValueKind != JsonValueKind.Array) return false;
        var n = json.GetArrayLength();
        if (n < min || n > max) return false;
        values = new float[n];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d)) return false;
            var f = (float)d;
            if (!float.IsFinite(f)) return false;
            values[i++] = f;
        }
        return true;
    }

    private bool ReadList(JsonElement json, ValueShape shape, Loc loc, int scope, out object? value)
    {
        var element = shape.Element!;
        var count = json.GetArrayLength();
        var array = shape.Kind == ValueKind.Array ? Array.CreateInstance(element, count) : null;
        var list = array is null ? (IList)Activator.CreateInstance(shape.Type, count)! : null;
        // A bad element does not stop the loop, so one pass reports the problems of all elements.
        // The index moves on for bad ones too, which keeps the reported place equal to the place
        // in the file.
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, element, loc.Index(i), scope, out var v))
            {
                if (array is not null) array.SetValue(v, i);
                else list!.Add(v);
            }
            else ok = false;
            i++;
        }
        // Handed out even when an element failed; the false result is what keeps callers from
        // storing the incomplete list.
        value = (object?)array ?? list;
        return ok;
    }

    private bool ReadRecord(JsonElement json, Type type, Loc loc, int scope, out object? value)
    {
        object record;
        try { record = Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reflection wraps an exception thrown by the constructor; the inner one says what
            // really went wrong.
            var inner = e.InnerException ?? e;
            Add(loc, $"making a {type.Name} failed: {inner.GetType().Name}: {inner.Message}");
            value = null;
            return false;
        }
        // A struct is set through its box, which is then the value.
        value = record;
        return ReadFields(json, type, record, loc, scope);
    }

    /// <summary>
    /// Resolves a reference in three steps: read the keys, find the target object by id or by
    /// template name, then pick what the field's type wants from it: the object, its transform or a
    /// component.
    /// </summary>
    private bool ReadReference(JsonElement json, ValueShape shape, Loc loc, int scope, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object) return Expect(loc, shape.Expected, json);
        string? refId = null, templateName = null, componentName = null;
        var ok = true;
        foreach (var member in Members(json, loc))
        {
            if (member.Name is not ("ref" or "template" or "component"))
            {
                Add(loc, $"unknown key '{member.Name}' in a reference: a reference has \"ref\" or \"template\", and may have \"component\"");
                ok = false;
                continue;
            }
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                Add(loc, $"\"{member.Name}\" of a reference must be a string, got {Describe(member.Value)}");
                ok = false;
                continue;
            }
            var text = member.Value.GetString();
            switch (member.Name)
            {
                case "ref": refId = text; break;
                case "template": templateName = text; break;
                default: componentName = text; break;
            }
        }
        if (!ok) return false;
        // True when both or neither are given; exactly one of the two must be present.
        if ((refId is null) == (templateName is null))
        {
            Add(loc, refId is null
                ? "a reference needs \"ref\": \"objectId\" or \"template\": \"Name\""
                : "a reference has \"ref\" or \"template\", not both");
            return false;
        }

        SceneObject target;
        string what;
        if (refId is not null)
        {
            // Ids of template objects and scene objects share this map, so "ref" reaches both,
            // wherever in the file they stand.
            if (!byId.TryGetValue(refId, out var entry) || entry.Object is null)
            {
                Add(loc, $"dangling reference: no object has id '{refId}'");
                return false;
            }
            target = entry.Object;
            what = $"object '{refId}'";
        }
        else
        {
            if (!templatesByName.TryGetValue(templateName!, out var decl))
            {
                Add(loc, $"unknown template '{templateName}'");
                return false;
            }
            // Inside a template, "template" may name only those declared earlier: template 2 may
            // name 0 and 1, is told it cannot name itself, and 3 counts as not yet declared.
            // Objects of the scene may name any template.
            if (scope != SceneScope && decl.Index >= scope)
            {
                Add(loc, decl.Index == scope
                    ? $"template '{templateName}' cannot name itself: point at one of its own objects with {{\"ref\": \"objectId\"}}"
                    : $"template '{templateName}' is used before it is declared: declare it above '{templates[scope].Label}'");
                return false;
            }
            // A template without a root has its own problem already.
            if (decl.Root?.Object is not { } root) return false;
            target = root;
            what = $"template '{templateName}'";
        }

        switch (shape.Kind)
        {
            case ValueKind.SceneObject when componentName is not null:
                Add(loc, "a SceneObject field takes the object itself: leave out \"component\"");
                return false;
            case ValueKind.SceneObject:
                value = target;
                return true;
            // Naming "Transform" here is redundant but harmless, so it passes; any other component
            // name is a mistake.
            case ValueKind.Transform when componentName is not null and not nameof(Transform):
                Add(loc, "a Transform field takes the object's transform: leave out \"component\"");
                return false;
            case ValueKind.Transform:
                value = target.Transform;
                return true;
        }

        // Component fields are the kind that gets here. The field's type is what is looked for,
        // unless "component" narrows it to a type that fits the field.
        var wanted = shape.Type;
        if (componentName is not null)
        {
            string? why = null;
            // Transform is answered here because ComponentTypes leaves it out and Find would
            // return null for it.
            var named = componentName == nameof(Transform) ? typeof(Transform) : ComponentTypes.Find(componentName, out why);
            if (named is null)
            {
                Add(loc, why!);
                return false;
            }
            if (!wanted.IsAssignableFrom(named))
            {
                Add(loc, $"a {named.Name} does not fit a field of type {wanted.Name}");
                return false;
            }
            wanted = named;
        }
        value = wanted == typeof(Component) ? FirstAfterTransform(target) : target.GetComponent(wanted);
        if (value is not null) return true;
        Add(loc, $"{what} has no {wanted.Name} component");
        return false;
    }

    // Every object's first component is its transform, which is never what a plain component field means.
    private static Component? FirstAfterTransform(SceneObject obj)
    {
        // Starts at 1 to pass over the transform, and skips destroyed components; null means the
        // object has nothing else.
        var list = obj.Components;
        for (var i = 1; i < list.Count; i++)
            if (!list[i].IsDestroyed) return list[i];
        return null;
    }
}
