/*
 * Drives the load of one scene file. Build parses the text and checks the header, then Gather
 * turns each JSON object into an Entry; the later steps walk that shared list, each filling in
 * what the next one needs: parents, template roots, objects, components and at last fields. A
 * failed step records a problem and the load goes on, so one run reports as much as it can; only
 * text that cannot be parsed or a wrong header ends it early. The lists and maps are not cleared
 * between calls, so an instance serves one file.
 */
using System.Reflection;
using System.Text.Json;
using Ward.Engine.Json;
using Ward.Engine.Scene.Files.Blocks;
using Ward.Engine.Time;

namespace Ward.Engine.Scene.Files;

/// <summary>
/// Builds one scene file into a world that is still loading, collecting every problem on the way:
/// it reads the header, gathers every object of the templates and the scene with its id, links
/// parents (unknown ones and cycles are problems), makes the objects and their components, and only
/// then sets the fields, so that a reference can point at any object of the file. The world is
/// handed out only when there was no problem; its creation steps are the caller's (EndLoad).
/// </summary>
internal sealed partial class SceneBuilder(string file)
{
    /// <summary>
    /// Template scopes are indexes from 0 up, so -1 cannot be taken for a template.
    /// </summary>
    private const int SceneScope = -1;

    private static readonly JsonDocumentOptions Options = new()
    {
        // Designers comment out objects and leave trailing commas; neither hides a mistake.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Order is the rank used for sorting: -1 for the file as a whole, the entry's number for an
    /// object, int.MaxValue for the rules. OrderBy is stable, so problems of equal rank stay in the
    /// order they were found.
    /// </summary>
    private readonly List<(int Order, SceneProblem Problem)> problems = [];
    /// <summary>
    /// Template objects first, then those of the scene. An entry's Order is its index here.
    /// </summary>
    private readonly List<Entry> entries = [];
    /// <summary>
    /// The first object with an id keeps it; a duplicate stays in entries but cannot be found by
    /// id.
    /// </summary>
    private readonly Dictionary<string, Entry> byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds an item for each element of the JSON list, faulty ones included, so that a template's
    /// Index, and the Scope of its objects, can index this list.
    /// </summary>
    private readonly List<TemplateDecl> templates = [];
    private readonly Dictionary<string, TemplateDecl> templatesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the header has been accepted; the steps after that rely on it.
    /// </summary>
    private World world = null!;
    /// <summary>
    /// Read with the header, before there is a world to hold it; Build hands it over. Null when the
    /// file has no usable "strings".
    /// </summary>
    private IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? strings;
    /// <summary>
    /// Null until the text has parsed. Add copes with that, as problems can come earlier.
    /// </summary>
    private ObjectSource sceneSource = null!;
    private BlockExpander? expander;

    /// <summary>Objects of the scene proper (template objects not counted).</summary>
    public int ObjectCount { get; private set; }

    /// <summary>
    /// Counts nameless and malformed templates as well.
    /// </summary>
    public int TemplateCount => templates.Count;

    /// <summary>Every problem found, in the order of the file.</summary>
    public IReadOnlyList<SceneProblem> Problems => problems.OrderBy(p => p.Order).Select(p => p.Problem).ToList();

    /// <summary>The loading world with everything set, or null when the file has problems.</summary>
    public World? Build(string text, GameClock clock, int buildIndex, IReadOnlyList<SceneRule>? rules = null)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            problems.Add((-1, new SceneProblem(file, null, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {Reason(e)}") { Line = (int)(e.LineNumber ?? 0) + 1 }));
            return null;
        }
        catch (ArgumentException)
        {
            // Only a text made in memory can hold a lone surrogate half; a file read from disk cannot.
            Add(new Loc(-1, null, null, null), "malformed text: it holds a character that is not valid Unicode");
            return null;
        }
        // Entries hold JsonElements that read from this document, so every step that looks at
        // them, the placing of rule problems included, has to run before it is disposed.
        using (document)
        {
            // The parser accepts an escape for half a surrogate pair and fails only when the
            // string is fetched, which would throw in the middle of a later step. The reader
            // options repeat those of Options, so that this scan accepts the same comments and
            // commas as the parse did.
            if (JsonEscapes.FindUndecodable(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }, out var line, out var column))
            {
                problems.Add((-1, new SceneProblem(file, null, null, null, $"malformed JSON at line {line}, position {column}: the string holds half of a surrogate pair (a \\uD800-\\uDFFF escape alone)") { Line = line }));
                return null;
            }
            var root = document.RootElement;
            sceneSource = new ObjectSource(file, new JsonLineMap(text), "");
            if (!ReadHeader(root, out var name)) return null;
            world = new World(clock, name ?? DefaultName(file), buildIndex);
            if (strings is not null) world.Strings = strings;
            world.BeginLoad();
            // Templates are gathered before objects so that their entries come first, and both
            // before any parent is looked up, because a parent may stand further down in the file.
            GatherTemplates(root);
            GatherObjects(root);
            ResolveParents();
            // Needs the broken parents marked by the step before, and must come before
            // CreateObject, which makes a template's root in another way than its other objects.
            FindTemplateRoots();
            foreach (var entry in entries) CreateObject(entry);
            // Waits until all objects exist, since a child can be written above its parent.
            LinkParents();
            SetFields();
            // Rules run even when the file has problems already, so they may see a world in which
            // some fields were not set.
            if (rules is not null) RunRules(rules);
        }
        return problems.Count == 0 ? world : null;
    }

    /// <summary>
    /// Returns false only when the file is no object or its format is missing or wrong; then that
    /// is the one problem reported. A bad name or an unknown property is recorded and the load goes
    /// on.
    /// </summary>
    private bool ReadHeader(JsonElement root, out string? name)
    {
        name = null;
        var top = new Loc(-1, null, null, null);
        if (root.ValueKind != JsonValueKind.Object)
        {
            Add(top, "a scene file is one JSON object: { \"format\": 1, \"name\": ..., \"templates\": [...], \"objects\": [...] }");
            return false;
        }
        if (!root.TryGetProperty("format", out var format))
        {
            Add(top, $"missing \"format\": {SceneLoader.FormatVersion} at the top of the file");
            return false;
        }
        // A format in quotes is refused as well: it has to be a JSON integer.
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != SceneLoader.FormatVersion)
        {
            Add(top.Child("format"), $"format {Describe(format)} is not supported: this build reads format {SceneLoader.FormatVersion}");
            return false;
        }
        foreach (var member in Members(root, top))
        {
            switch (member.Name)
            {
                // Nothing to do here: the format was checked above, and the two lists are read by
                // GatherTemplates and GatherObjects.
                case "format" or "templates" or "objects": break;
                case "strings": ReadStrings(member.Value, top.Child("strings")); break;
                case "name":
                    if (member.Value.ValueKind == JsonValueKind.String) name = member.Value.GetString();
                    else Expect(top.Child("name"), "a string", member.Value);
                    break;
                default:
                    Add(top.Child(member.Name), $"unknown property '{member.Name}': a scene file has format, name, strings, templates and objects");
                    break;
            }
        }
        return true;
    }

    /// <summary>"strings": { "en": { "key": "text", ... }, "tr": { ... } }: the scene's own texts by language.</summary>
    private void ReadStrings(JsonElement json, Loc loc)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Expect(loc, "an object of languages, as in { \"en\": { \"key\": \"text\" } }", json);
            return;
        }
        // Mistakes cost only their own part: a language that is no object is left out, a text that
        // is no string is left out of its language, and the rest is kept.
        var all = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var language in Members(json, loc))
        {
            var at = loc.Child(language.Name);
            if (language.Value.ValueKind != JsonValueKind.Object)
            {
                Expect(at, "an object of keys and texts", language.Value);
                continue;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in Members(language.Value, at))
            {
                if (entry.Value.ValueKind == JsonValueKind.String) texts[entry.Name] = entry.Value.GetString()!;
                else Expect(at.Child(entry.Name), "a text", entry.Value);
            }
            all[language.Name] = texts;
        }
        strings = all;
    }

    /// <summary>
    /// Registers each template and gathers its objects. A template without a name, or with one
    /// already taken, still has its objects gathered, so their problems are reported too.
    /// </summary>
    private void GatherTemplates(JsonElement root)
    {
        if (!root.TryGetProperty("templates", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Expect(new Loc(-1, null, null, "templates", null, "templates"), "a list of templates", list);
            return;
        }
        foreach (var json in list.EnumerateArray())
        {
            // Made and added before any check, so that the index equals the place in the JSON
            // list.
            var decl = new TemplateDecl(templates.Count);
            templates.Add(decl);
            // Ranked with the next object to be gathered: after 3 entries the rank is 3, so a
            // problem of the template sorts next to those of its first object.
            var at = new Loc(entries.Count, decl.Label, null, null, null, $"templates[{decl.Index}]");
            if (json.ValueKind != JsonValueKind.Object)
            {
                Add(at, "a template is an object: { \"name\": \"Name\", \"objects\": [...] }");
                continue;
            }
            // The name is read ahead of the other members, so that problems name the template by
            // it even when "name" is written after "objects".
            var hasName = json.TryGetProperty("name", out var nameJson);
            if (hasName && nameJson.ValueKind == JsonValueKind.String && nameJson.GetString() is { Length: > 0 } name) decl.Name = name;
            // Label has changed from "templates[0]" to the name if there was one.
            var loc = at with { Object = decl.Label };
            if (decl.Name is null)
            {
                if (hasName) Expect(loc.Child("name"), "a non-empty string", nameJson);
                else Add(loc, "missing \"name\"");
            }
            else if (templatesByName.TryAdd(decl.Name, decl)) decl.Registered = true;
            else Add(loc.Child("name"), $"template name '{decl.Name}' is used twice");

            foreach (var member in Members(json, loc))
            {
                switch (member.Name)
                {
                    case "name": break;
                    case "objects":
                        if (member.Value.ValueKind != JsonValueKind.Array) { Expect(loc.Child("objects"), "a list of objects", member.Value); break; }
                        var i = 0;
                        foreach (var obj in member.Value.EnumerateArray())
                        {
                            var position = $"templates[{decl.Index}].objects[{i++}]";
                            // Gather returns null for an element that is no object; the position
                            // still counts it, so later positions match the file.
                            if (Gather(obj, position, decl.Index, new ObjectSource(file, sceneSource.Lines, position)) is { } entry) decl.Objects.Add(entry);
                        }
                        break;
                    default:
                        Add(loc.Child(member.Name), $"unknown property '{member.Name}': a template has name and objects");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Gathers the scene's own objects. With blocks in the list, the expander supplies a flat run
    /// of objects, each with the source it was written in; without them, the list is read as it
    /// stands.
    /// </summary>
    private void GatherObjects(JsonElement root)
    {
        if (!root.TryGetProperty("objects", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Expect(new Loc(-1, null, null, "objects", null, "objects"), "a list of objects", list);
            return;
        }
        if (BlockExpander.HasBlocks(list))
        {
            // A block's problems come in the order of the objects placed before it.
            expander = new BlockExpander(BlockExpander.FolderFor(file), p => problems.Add((entries.Count, p)));
            // An object from a block is known by its own source path, so its problems lead to the
            // place where it was written.
            foreach (var flat in expander.Expand(list, file, sceneSource.Lines, "objects"))
                if (Gather(flat.Json, flat.Source.Path, SceneScope, flat.Source) is not null) ObjectCount++;
            return;
        }
        var i = 0;
        foreach (var json in list.EnumerateArray())
        {
            var position = $"objects[{i++}]";
            if (Gather(json, position, SceneScope, new ObjectSource(file, sceneSource.Lines, position)) is not null) ObjectCount++;
        }
    }

    /// <summary>
    /// Makes the entry for one object and checks only its id and parent; the other members wait for
    /// CreateObject. Null comes back just for an element that is no object. One with a bad id still
    /// gets an entry, named by its position, so the rest of it is checked.
    /// </summary>
    private Entry? Gather(JsonElement json, string position, int scope, ObjectSource source)
    {
        // Taken before the entry is added, so it is the index the entry will have.
        var order = entries.Count;
        var at = new Loc(order, position, null, null, source, null);
        if (json.ValueKind != JsonValueKind.Object)
        {
            Add(at, "an object is a JSON object with at least an \"id\"");
            return null;
        }
        string? id = null;
        if (!json.TryGetProperty("id", out var idJson)) Add(at, "missing \"id\"");
        else if (idJson.ValueKind == JsonValueKind.String && idJson.GetString() is { Length: > 0 } text) id = text;
        else Expect(at.Child("id"), "a non-empty string", idJson);

        var entry = new Entry(json, id, position, scope, order, source);
        entries.Add(entry);
        // The entry is kept even when its id is taken, but references and parents that use the id
        // lead to the first holder.
        if (id is not null && !byId.TryAdd(id, entry))
            Add(entry.At("id"), $"duplicate id '{id}' (first used {Where(byId[id].Source, source)})");
        if (json.TryGetProperty("parent", out var parent))
        {
            if (parent.ValueKind == JsonValueKind.String) entry.ParentId = parent.GetString();
            else
            {
                Expect(entry.At("parent"), "the id of another object", parent);
                // Keeps an object whose parent is unreadable from passing as a parentless template
                // root.
                entry.ParentBroken = true;
            }
        }
        return entry;
    }

    /// <summary>
    /// Works in two passes: first each ParentId becomes an entry of the same template or of the
    /// scene, then cycles among those links are found and cut. Afterwards following Parent always
    /// comes to an end.
    /// </summary>
    private void ResolveParents()
    {
        foreach (var entry in entries)
        {
            if (entry.ParentId is not { } parentId) continue;
            if (!byId.TryGetValue(parentId, out var parent)) Add(entry.At("parent"), $"unknown parent '{parentId}'");
            else if (parent == entry) Add(entry.At("parent"), "an object cannot be its own parent");
            else if (parent.Scope != entry.Scope)
                Add(entry.At("parent"), entry.Scope == SceneScope
                    ? $"parent '{parentId}' belongs to template '{templates[parent.Scope].Label}': a scene object's parent is a scene object"
                    : $"parent '{parentId}' is not an object of template '{templates[entry.Scope].Label}'");
            else
            {
                // Only a good link skips the line that marks the parent as broken.
                entry.Parent = parent;
                continue;
            }
            entry.ParentBroken = true;
        }

        // Cycles: walk up from each object; meeting an object of the current walk closes a loop.
        var path = new List<Entry>();
        // Each entry is walked once, as a walk stops at one already seen. With A → B → C → B, the
        // walk from A puts A, B, C on the path and meets B again at index 1: the cycle is B and C,
        // while A only leads into it and keeps its parent.
        foreach (var start in entries)
        {
            path.Clear();
            var e = start;
            while (e is not null && e.Walk == 0)
            {
                e.Walk = 1;
                path.Add(e);
                e = e.Parent;
            }
            if (e is not null && e.Walk == 1)
            {
                var cycle = path.GetRange(path.IndexOf(e), path.Count - path.IndexOf(e));
                // Starts the message at the member that comes first in the file, wherever the walk
                // entered the loop.
                var first = cycle.IndexOf(cycle.MinBy(c => c.Order)!);
                var ids = new List<string>();
                // Runs one step past the end, so the first label closes the loop: "B → C → B".
                for (var i = 0; i <= cycle.Count; i++) ids.Add(cycle[(first + i) % cycle.Count].Label);
                Add(cycle[first].At("parent"), $"parent cycle: {string.Join(" → ", ids)}");
                // Cuts all links of the loop, so that LinkParents never builds a circle, and marks
                // them broken so that none of its members counts as a root.
                foreach (var c in cycle) { c.Parent = null; c.ParentBroken = true; }
            }
            // A later walk that reaches these stops without reporting the same cycle again.
            foreach (var p in path) p.Walk = 2;
        }
    }

    /// <summary>
    /// A template needs exactly one object without a parent. Root stays null otherwise, and
    /// references to the template then fail without a message of their own.
    /// </summary>
    private void FindTemplateRoots()
    {
        foreach (var decl in templates)
        {
            // The missing name was reported when the template was gathered.
            if (decl.Name is null) continue;
            // ParentId is null also when "parent" was not a string, so the broken mark has to be
            // asked too.
            var roots = decl.Objects.Where(o => o.ParentId is null && !o.ParentBroken).ToList();
            var loc = new Loc(decl.Objects.Count > 0 ? decl.Objects[0].Order : entries.Count, decl.Label, null, null, null, $"templates[{decl.Index}]");
            if (roots.Count == 1) decl.Root = roots[0];
            else if (decl.Objects.Count == 0) Add(loc, $"template '{decl.Name}' has no objects");
            else if (roots.Count == 0) Add(loc, $"template '{decl.Name}' has no root: one of its objects must have no parent");
            else Add(loc, $"template '{decl.Name}' has several roots ({string.Join(", ", roots.Select(r => r.Label))}): all but one need a parent");
        }
    }

    /// <summary>
    /// Makes the object and its components and sets what belongs to the object itself. Parents and
    /// component fields come later, when all objects exist.
    /// </summary>
    private void CreateObject(Entry entry)
    {
        var json = entry.Json;
        // Fetched before the loop because the object is made with a name. One of the wrong type
        // counts as absent here and is reported in the loop.
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        SceneObject obj;
        // Three ways to make it: a scene object, the root of a template that holds its name, or a
        // template child. Objects of a template without a usable name or a single root are all
        // made as children, so that their contents are still checked.
        if (entry.Scope == SceneScope) obj = world.CreateObject(name ?? entry.Label);
        else if (templates[entry.Scope] is { Root: var root, Name: { } templateName, Registered: true } && root == entry)
        {
            obj = world.CreateTemplate(templateName);
            obj.Name = name ?? templateName;
        }
        else obj = world.CreateTemplateChild(name ?? entry.Label, null);
        obj.SceneId = entry.Id;
        entry.Object = obj;

        foreach (var member in Members(json, entry.At(null)))
        {
            var value = member.Value;
            var loc = entry.At(member.Name);
            switch (member.Name)
            {
                // Gather has dealt with both already.
                case "id" or "parent": break;
                case "name":
                    if (value.ValueKind != JsonValueKind.String) Expect(loc, "a string", value);
                    break;
                case "tag":
                    if (value.ValueKind == JsonValueKind.String) obj.Tag = value.GetString()!;
                    else Expect(loc, "a string", value);
                    break;
                case "layer":
                    // Layers run from 0 to 31; 32, -1 or 1.5 is refused and the object keeps the
                    // layer it has.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer) && layer is >= 0 and <= 31) obj.Layer = layer;
                    else Expect(loc, "a layer number from 0 to 31", value);
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSilently(value.GetBoolean());
                    else Expect(loc, "true or false", value);
                    break;
                case "position":
                    // On failure TryRead has recorded the problem and the transform keeps its
                    // value; the same goes for rotation and scale.
                    if (TryRead(value, typeof(System.Numerics.Vector3), loc, entry.Scope, out var p)) obj.Transform.LocalPosition = (System.Numerics.Vector3)p!;
                    break;
                case "rotation":
                    // Written as three Euler angles, so it is read as a vector and then converted
                    // to the quaternion the transform holds.
                    if (TryRead(value, typeof(System.Numerics.Vector3), loc, entry.Scope, out var r)) obj.Transform.LocalRotation = EulerMath.FromEuler((System.Numerics.Vector3)r!);
                    break;
                case "scale":
                    if (TryRead(value, typeof(System.Numerics.Vector3), loc, entry.Scope, out var s)) obj.Transform.LocalScale = (System.Numerics.Vector3)s!;
                    break;
                case "components":
                    if (value.ValueKind == JsonValueKind.Array) CreateComponents(entry, value);
                    else Expect(loc, "a list of components", value);
                    break;
                default:
                    Add(loc, $"unknown property '{member.Name}': an object has id, name, parent, tag, layer, active, position, rotation, scale and components");
                    break;
            }
        }
    }

    /// <summary>
    /// Makes the components in the order of the list, but only stores their "fields" for SetFields:
    /// a field may refer to an object or component that has not been made yet.
    /// </summary>
    private void CreateComponents(Entry entry, JsonElement list)
    {
        var index = 0;
        foreach (var json in list.EnumerateArray())
        {
            var componentPath = $"components[{index}]";
            // Until the type is known, problems name the component by its index; componentPath
            // keeps that index for finding the line after the type name takes its place.
            var loc = entry.At(null) with { Component = $"components[{index++}]", Path = componentPath };
            if (json.ValueKind != JsonValueKind.Object)
            {
                Add(loc, "a component is an object: { \"type\": \"TypeName\", \"fields\": { ... } }");
                continue;
            }
            if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String || typeJson.GetString() is not { Length: > 0 } typeName)
            {
                Add(loc, "missing \"type\": the component's type name");
                continue;
            }
            loc = loc with { Component = typeName };
            var type = ComponentTypes.Find(typeName, out var why);
            // With an unknown type the component stays null, yet the loop below still checks the
            // keys and the form of their values.
            if (type is null) Add(loc, why!);
            var component = type is null ? null : MakeComponent(entry.Object!, type, loc);

            foreach (var member in Members(json, loc))
            {
                var value = member.Value;
                switch (member.Name)
                {
                    case "type": break;
                    case "enabled":
                        // Only a Behaviour can be switched on or off. When the component could not
                        // be made, its type has a problem already and nothing is added.
                        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Expect(loc.Child("enabled"), "true or false", value);
                        else if (component is Behaviour b) b.SetEnabledSilently(value.GetBoolean());
                        else if (component is not null) Add(loc.Child("enabled"), $"a {type!.Name} is not a behaviour: it has no enabled flag");
                        break;
                    case "fields":
                        // The path gains ".fields" but Field stays null, so a field "speed" is
                        // named "speed" in the message and found at "components[0].fields.speed"
                        // in the file.
                        if (value.ValueKind != JsonValueKind.Object) Expect(loc.Child("fields"), "an object of field names and values", value);
                        else if (component is not null) entry.Components.Add(new ComponentEntry(loc with { Path = componentPath + ".fields" }, component, value));
                        break;
                    default:
                        Add(loc.Child(member.Name), $"unknown property '{member.Name}': a component has type, enabled and fields");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// A component that throws while being made becomes a problem and null, so the other components
    /// are still made. Reflection's wrapper is taken off to show the exception that was really
    /// thrown.
    /// </summary>
    private Component? MakeComponent(SceneObject obj, Type type, Loc loc)
    {
        try { return obj.AddComponent(type); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Add(loc, $"making a {type.Name} failed: {inner.GetType().Name}: {inner.Message}");
            return null;
        }
    }

    /// <summary>The game's checks of the whole scene; their problems come after those of the file's own text.</summary>
    private void RunRules(IReadOnlyList<SceneRule> rules)
    {
        // A rule that throws adds a problem and the next rule still runs; what it had found before
        // throwing is kept.
        var found = new List<SceneProblem>();
        foreach (var rule in rules)
        {
            try { rule(world, file, found); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                found.Add(new SceneProblem(file, null, null, null, $"the scene check {rule.Method.Name} failed: {e.GetType().Name}: {e.Message}"));
            }
        }
        // The highest rank sorts these after all others, and the stable sort keeps them in the
        // order of the rules.
        foreach (var problem in found) problems.Add((int.MaxValue, Placed(problem)));
    }

    /// <summary>A rule's problem with the file and line of what it names: the object's component's field, as far as the file has it.</summary>
    private SceneProblem Placed(SceneProblem problem)
    {
        // A rule that gave a line, or spoke of another file, knows the place better; its problem
        // is left as it is.
        if (problem.Line is not null || problem.File != file) return problem;
        // Without an object the field's name is looked up from the top of the file. An id that no
        // object has leaves nothing to look for, so no path is given.
        if (problem.ObjectId is null || !byId.TryGetValue(problem.ObjectId, out var entry))
            return problem with { Line = sceneSource.Lines.LineOf(problem.ObjectId is null ? problem.Field : null) };
        var path = problem.Field;
        if (problem.Component is { } type && entry.Json.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var c in list.EnumerateArray())
            {
                // The file may use the full name where the rule gives the simple one:
                // "Ward.Game.Hospital.HospitalRoom" matches "HospitalRoom". The dot in the
                // comparison keeps "BigHospitalRoom" from matching. The first match is taken.
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    && t.GetString() is { } written && (written == type || written.EndsWith("." + type, StringComparison.Ordinal)))
                {
                    path = problem.Field is null ? $"components[{index}]" : $"components[{index}].fields.{problem.Field}";
                    break;
                }
                index++;
            }
        }
        // Asks the entry's own source, so an object from a block gets the block's file and line.
        var (where, line) = entry.Source.Place(path);
        return problem with { File = where, Line = line };
    }

    /// <summary>"on line 12", or "at blocks/x.block.json:12" when the place is in another file than <paramref name="from"/>.</summary>
    private static string Where(ObjectSource place, ObjectSource from)
    {
        var (file, line) = place.Place("id");
        return file == from.Place("id").File ? $"on line {line}" : $"at {file}:{line}";
    }

    /// <summary>
    /// The positions read from the file are local to the parent, hence worldPositionStays is false:
    /// linking must not recompute them.
    /// </summary>
    private void LinkParents()
    {
        foreach (var entry in entries)
            if (entry.Parent is { Object: { } parent } && !entry.ParentBroken)
                entry.Object!.Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    /// <summary>
    /// Sets the stored fields of all components and gives the world the set of those with at least
    /// one wrong field, before any rule runs.
    /// </summary>
    private void SetFields()
    {
        var faulty = new HashSet<Component>();
        foreach (var entry in entries)
            foreach (var (loc, component, fields) in entry.Components)
                if (!ReadFields(fields, component.GetType(), component, loc, entry.Scope)) faulty.Add(component);
        world.ComponentsWithProblems = faulty;
    }

    /// <summary>Sets the fields named in <paramref name="json"/> on <paramref name="target"/>; false when one was wrong.</summary>
    private bool ReadFields(JsonElement json, Type type, object target, Loc loc, int scope)
    {
        // Serves components and, through ReadRecord, nested records alike; SceneDataMap decides
        // which names count as fields of the type.
        var map = SceneDataMap.For(type);
        var ok = true;
        foreach (var member in Members(json, loc))
        {
            var fieldLoc = loc.Child(member.Name);
            var field = map.Find(member.Name);
            if (field is null)
            {
                Add(fieldLoc, map.Fields.Count == 0
                    ? $"unknown field '{member.Name}': {type.Name} has no scene data"
                    : $"unknown field '{member.Name}' of {type.Name}: its fields are {string.Join(", ", map.Fields.Select(f => f.Name))}");
                ok = false;
                continue;
            }
            // A value is stored only when all of it was read: a list with one bad element leaves
            // the field as the constructor set it.
            if (TryRead(member.Value, field.FieldType, fieldLoc, scope, out var value)) field.SetValue(target, value);
            else ok = false;
        }
        return ok;
    }

    /// <summary>The members of a JSON object; a name given twice is a problem and its second value is skipped.</summary>
    private IEnumerable<JsonProperty> Members(JsonElement json, Loc loc)
    {
        // Runs lazily, so a repeated name is reported only as the caller's loop reaches it. Go
        // through the members of an object just once, or the problem is recorded twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            if (seen.Add(member.Name)) yield return member;
            else Add(loc.Child(member.Name), $"'{member.Name}' is given twice");
        }
    }

    /// <summary>
    /// Records a problem at a place. Object, Component and Field go into the problem as names,
    /// while Path serves only to find the file and line in the source.
    /// </summary>
    private void Add(Loc loc, string message)
    {
        // Before the text is parsed there is no line map: the parser's message says where.
        var (where, line) = (loc.Source ?? sceneSource)?.Place(loc.Path) ?? (file, null);
        problems.Add((loc.Order, new SceneProblem(where, loc.Object, loc.Component, loc.Field, message) { Line = line }));
    }

    /// <summary>
    /// The result is always false, so that readers can end with "return Expect(...)" or "read ||
    /// Expect(...)".
    /// </summary>
    private bool Expect(Loc loc, string expected, JsonElement got)
    {
        Add(loc, $"expected {expected}, got {Describe(got)}");
        return false;
    }

    /// <summary>
    /// Shows a value briefly for a message: strings are cut after 40 characters, numbers appear
    /// just as written in the file, and lists give only their length.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => json.GetString() is { Length: > 40 } s ? $"\"{s[..40]}…\"" : $"\"{json.GetString()}\"",
        JsonValueKind.Number => json.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {json.GetArrayLength()}",
        _ => "an object",
    };

    private static string Reason(JsonException e)
    {
        // The parser's message ends with its own path and position, which the line and position above replace.
        var text = e.Message;
        // Cuts at whichever tail is there: "bad value. Path: $ | LineNumber: 0" becomes "bad
        // value."
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            var at = text.IndexOf(tail, StringComparison.Ordinal);
            if (at > 0) text = text[..at];
        }
        // A message can quote a long piece of the file, line breaks included: keep a problem on one short line.
        text = string.Join(' ', text.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (text.Length > MaxReasonLength) text = text[..MaxReasonLength] + "…";
        // Without a path the cut before "LineNumber" leaves the separator behind, as in "bad value
        // |"; the bar and the space go here.
        return text.TrimEnd(' ', '|');
    }

    /// <summary>
    /// In characters, the added ellipsis not counted.
    /// </summary>
    private const int MaxReasonLength = 160;

    /// <summary>
    /// Names a scene that gives no name after its file. The longer ending is tried first:
    /// "ward.scene.json" gives "ward", where ".json" alone would leave "ward.scene". A file with
    /// another ending keeps its whole name.
    /// </summary>
    private static string DefaultName(string path)
    {
        var name = Path.GetFileName(path);
        foreach (var ext in new[] { ".scene.json", ".json" })
            if (name.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return name[..^ext.Length];
        return name;
    }

    /// <summary>Where a problem is, and its rank in file order.</summary>
    /// <summary>
    /// Where a problem is, and its rank in file order: as the message names it (object, component, field) and as the
    /// file holds it (the object's <see cref="Source"/>, the scene's own when null, and the JSON path below it).
    /// </summary>
    private readonly record struct Loc(int Order, string? Object, string? Component, string? Field, ObjectSource? Source = null, string? Path = null)
    {
        /// <summary>
        /// Extends the message's field and the file's path side by side: "door" and
        /// "components[0].fields.door" become "door.speed" and "components[0].fields.door.speed".
        /// </summary>
        public Loc Child(string name) => this with { Field = Field is null ? name : Field + "." + name, Path = Path is null ? name : Path + "." + name };
        public Loc Index(int i) => this with { Field = $"{Field}[{i}]", Path = $"{Path}[{i}]" };
    }

    /// <summary>
    /// One object of the file on its way through the load. Gather makes it with its JSON,
    /// ResolveParents sets Parent, and CreateObject sets Object and fills Components.
    /// </summary>
    private sealed class Entry(JsonElement json, string? id, string position, int scope, int order, ObjectSource source)
    {
        /// <summary>The file and JSON path it was written at (a block file for the objects of a placed block).</summary>
        public ObjectSource Source { get; } = source;

        public JsonElement Json { get; } = json;
        public string? Id { get; } = id;

        /// <summary>Its place in the file, such as "objects[3]".</summary>
        public string Position { get; } = position;

        /// <summary>Its id, or its place when it has none: how problems name it.</summary>
        public string Label => Id ?? Position;

        /// <summary>The template index, or <see cref="SceneScope"/> for an object of the scene.</summary>
        public int Scope { get; } = scope;

        /// <summary>
        /// Index in entries, and the rank of this object's problems.
        /// </summary>
        public int Order { get; } = order;
        /// <summary>
        /// The parent's id as written, kept even when no such object exists; null when absent or
        /// not a string.
        /// </summary>
        public string? ParentId { get; set; }
        /// <summary>
        /// A parent was given but cannot be used: wrong type, unknown, itself, from another scope,
        /// or part of a cycle.
        /// </summary>
        public bool ParentBroken { get; set; }
        /// <summary>
        /// Set only for a usable parent, which is in the same scope.
        /// </summary>
        public Entry? Parent { get; set; }
        public SceneObject? Object { get; set; }
        /// <summary>
        /// Only components that were made and have a "fields" object; the others need nothing more
        /// from SetFields.
        /// </summary>
        public List<ComponentEntry> Components { get; } = [];

        /// <summary>Cycle search state: 0 not seen, 1 on the current walk, 2 done.</summary>
        public int Walk { get; set; }

        /// <summary>
        /// One name serves as both field and path, as an object's properties sit directly below it.
        /// Null means the object itself.
        /// </summary>
        public Loc At(string? field) => new(Order, Label, null, field, Source, field);
    }

    /// <summary>
    /// Fields to be set once all objects exist; Loc already points into the "fields" object.
    /// </summary>
    private sealed record ComponentEntry(Loc Loc, Component Component, JsonElement Fields);

    private sealed class TemplateDecl(int index)
    {
        /// <summary>
        /// Also the Scope of its objects, and its rank when deciding which templates may name
        /// which.
        /// </summary>
        public int Index { get; } = index;
        /// <summary>
        /// Null when missing, empty or not a string.
        /// </summary>
        public string? Name { get; set; }
        public string Label => Name ?? $"templates[{Index}]";

        /// <summary>It holds its name; a second template of that name does not.</summary>
        public bool Registered { get; set; }
        public List<Entry> Objects { get; } = [];
        /// <summary>
        /// Its one object without a parent, set by FindTemplateRoots; null when there is no such
        /// single object or the template has no name.
        /// </summary>
        public Entry? Root { get; set; }
    }
}
