/*
 * Turns one JSON file into node entries in two stages, because a reference may name an object that
 * comes later. Parse opens the file and drives the stages: ReadFile walks the objects, gives them
 * indexes and paths, and notes component JSON in pending and template overrides in overrides;
 * ReadComponents then reads those values, when all names and component types are known. Values
 * become ValueFactory delegates, which LayoutBuilder runs for each build. An instance serves a
 * single file, and its lists become the finished document.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// Reads a layout file into a <see cref="LayoutDocument"/> and checks all of it: component types,
/// fields and their values, references, resources and wired operations. Any fault throws a
/// <see cref="LayoutException"/> naming the file and the object path.
/// </summary>
internal sealed class LayoutParser
{
    /// <summary>
    /// Comments and trailing commas are accepted. MaxDepth also bounds the recursion of CheckText
    /// and ReadObjects, which descend with the nesting of the file.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// These lists serve error messages alone; the switches decide what is accepted, so a new
    /// property has to be added in both places. "template" is absent here since ReadObjects sends
    /// an object with that property to ReadTemplateUse.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "position", "scale", "size", "components", "children"];
    private static readonly string[] ListenerKeys = ["target", "component", "method", "arg"];
    private static readonly string[] TemplateUseKeys = ["name", "template", "active", "position", "scale", "size", "overrides"];

    private readonly LayoutLibrary library;
    private readonly ResourceStore store;
    private readonly string fileName;
    /// <summary>
    /// Holds the objects in file order, depth first; a node's position in this list equals its
    /// Index, on which references and the builder's arrays depend.
    /// </summary>
    private readonly List<NodeEntry> nodes = [];
    private readonly List<NodeEntry> roots = [];
    /// <summary>
    /// Components whose type is known but whose fields are unread. Copies made from a template are
    /// not entered, as their fields were read with the template's own file.
    /// </summary>
    private readonly List<(NodeEntry Node, ComponentEntry Entry, JsonElement Json)> pending = [];
    private readonly List<(NodeEntry Node, ComponentEntry Entry, string Field, JsonElement Value)> overrides = [];

    private LayoutParser(LayoutLibrary library, string fileName)
    {
        this.library = library;
        store = library.Assets;
        this.fileName = fileName;
    }

    /// <summary>
    /// Path, access and JSON syntax errors are turned into a LayoutException here, so that the
    /// message names the file. The parser is created before the path is resolved because Fail needs
    /// the file name.
    /// </summary>
    public static LayoutDocument Parse(LayoutLibrary library, string resourcePath, bool isTemplate)
    {
        var fileName = resourcePath + ".json";
        var parser = new LayoutParser(library, fileName);
        var store = library.Assets;
        string file;
        try { file = store.ResolvePath(resourcePath, ".json"); }
        catch (ArgumentException e) { throw parser.Fail(null, e.Message); }
        if (!File.Exists(file)) throw parser.Fail(null, isTemplate ? "missing template (file not found)" : "missing screen (file not found)");

        ReadOnlyMemory<byte> bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw parser.Fail(null, $"cannot read the file: {e.Message}"); }
        // Drops a UTF-8 byte order mark, which the JSON reader would reject as an invalid first
        // character.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];

        JsonDocument json;
        try { json = JsonDocument.Parse(bytes, JsonOptions); }
        catch (JsonException e)
        {
            throw parser.Fail(null, $"malformed JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {JsonReason(e)}");
        }
        // The elements kept in pending and overrides read from this document's memory, so
        // ReadComponents must finish before it is disposed. For the same reason the factories hold
        // extracted values and not a JsonElement.
        using (json)
        {
            // Comes first, since later steps read names and strings without catching the exception
            // that bad text raises.
            parser.CheckText(json.RootElement, "$");
            parser.ReadFile(json.RootElement, isTemplate);
            parser.ReadComponents();
        }
        return new LayoutDocument(resourcePath, fileName, parser.roots, parser.nodes);
    }

    /// <summary>
    /// Cuts off the position that the reader appends, already given by the caller, and folds runs
    /// of white space. A message "X. LineNumber: 0 | BytePositionInLine: 3." becomes "X."; without
    /// " LineNumber:" the cut is made at " Path:", and with neither the text stays whole.
    /// </summary>
    private static string JsonReason(JsonException e)
    {
        var text = e.Message;
        var cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        return string.Join(' ', (cut > 0 ? text[..cut] : text).Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that throw Fail(...) can stand after ?? or
    /// in a conditional expression. The path is null for a fault of the whole file.
    /// </summary>
    private LayoutException Fail(string? objectPath, string detail, Exception? inner = null) =>
        new(fileName, objectPath, detail, inner);

    /// <summary>
    /// The JSON reader leaves the text of strings unchecked until it is read, so bytes that are not
    /// UTF-8 or an unpaired surrogate escape ("\ud800") would surface later as another exception.
    /// Reading every name and string once up front turns them into a fault of the file.
    /// </summary>
    private void CheckText(JsonElement element, string where)
    {
        const string Why = "is not valid text (bytes that are not UTF-8, or an unpaired surrogate escape)";
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException e) { throw Fail(null, $"a property name in {where} {Why}", e); }
                    CheckText(p.Value, where + "." + name);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) CheckText(item, $"{where}[{i++}]");
                break;
            case JsonValueKind.String:
                try { element.GetString(); }
                catch (InvalidOperationException e) { throw Fail(null, $"the string at {where} {Why}", e); }
                break;
        }
    }

    // ---- objects ----

    private void ReadFile(JsonElement root, bool isTemplate)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail(null, "the file must be a JSON object with an \"objects\" array");
        JsonElement? objects = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") throw Fail(null, $"unknown top-level property '{p.Name}' (expected \"objects\")");
            // The JSON reader keeps repeated properties, so they have to be refused by hand; a
            // JSON null still counts as given, since the nullable then holds an element of kind
            // Null.
            if (objects != null) throw Fail(null, "duplicate property 'objects'");
            objects = p.Value;
        }
        if (objects is not { ValueKind: JsonValueKind.Array } list)
            throw Fail(null, "the file must have an \"objects\" array");
        // BuildTemplate and CopyTemplate take the first root as the whole template, so neither
        // none nor several will do.
        if (isTemplate && list.GetArrayLength() != 1)
            throw Fail(null, $"a template has exactly one root object, found {list.GetArrayLength()}");
        ReadObjects(list, null, roots);
    }

    /// <summary>
    /// Reads one list of siblings in two passes: the first checks and gathers the names, the second
    /// needs all of them to decide whether a path gets a rank. An entry without a valid name is
    /// reported by its position, as in "Canvas/(object 2)".
    /// </summary>
    private void ReadObjects(JsonElement array, NodeEntry? parent, List<NodeEntry> into)
    {
        var elements = array.EnumerateArray().ToList();
        var names = new string[elements.Count];
        for (var i = 0; i < elements.Count; i++)
        {
            var where = parent == null ? $"(object {i})" : $"{parent.Path}/(object {i})";
            if (elements[i].ValueKind != JsonValueKind.Object) throw Fail(where, $"an object must be a JSON object, got {Describe(elements[i])}");
            if (!elements[i].TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                throw Fail(where, "an object needs a non-empty \"name\" string");
            names[i] = name.GetString()!;
            if (names[i].Contains('/')) throw Fail(where, $"object name '{names[i]}' must not contain '/'");
        }
        for (var i = 0; i < elements.Count; i++)
        {
            var name = names[i];
            // With siblings Tile, Icon and Tile under Grid, the paths are Grid/Tile[0], Grid/Icon
            // and Grid/Tile[1].
            var path = parent == null ? name : parent.Path + "/" + name;
            // Siblings that share a name are told apart by their rank among them, as in references.
            if (names.Count(n => n == name) > 1) path += $"[{names.Take(i).Count(n => n == name)}]";
            into.Add(elements[i].TryGetProperty("template", out _) ? ReadTemplateUse(elements[i], name, path) : ReadObject(elements[i], name, path));
        }
    }

    private NodeEntry ReadObject(JsonElement element, string name, string path)
    {
        var node = new NodeEntry { Index = nodes.Count, Name = name, Path = path };
        nodes.Add(node);
        JsonElement? children = null;
        foreach (var p in UniqueProperties(element, path))
        {
            if (ReadPlacement(node, p)) continue;
            switch (p.Name)
            {
                case "name":
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(path, $"\"components\" must be an array, got {Describe(p.Value)}");
                    // Only the types are settled now, so that references read later can look for a
                    // component by type.
                    foreach (var c in p.Value.EnumerateArray()) ReadComponentType(node, c);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(path, $"\"children\" must be an array, got {Describe(p.Value)}");
                    children = p.Value;
                    break;
                default:
                    throw Fail(path, $"unknown object property '{p.Name}' (expected one of {string.Join(", ", ObjectKeys)})");
            }
        }
        // Children come after their parent's properties so node indexes follow file order depth first.
        if (children is { } list) ReadObjects(list, node, node.Children);
        return node;
    }

    /// <summary>Reads "active", "position", "scale" or "size" into the node; false for any other property.</summary>
    private bool ReadPlacement(NodeEntry node, JsonProperty p)
    {
        switch (p.Name)
        {
            case "active":
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw Fail(node.Path, $"\"active\" must be true or false, got {Describe(p.Value)}");
                node.Active = p.Value.GetBoolean();
                return true;
            case "position":
                node.Position = ReadVector3(p.Value, 0f) ?? throw Fail(node.Path, $"\"position\" must be [x, y] or [x, y, z], got {Describe(p.Value)}");
                return true;
            case "scale":
                // A missing z means 1 here, not 0 as for a position: [2, 2] gives (2, 2, 1), which
                // leaves depth unscaled.
                node.Scale = ReadVector3(p.Value, 1f) ?? throw Fail(node.Path, $"\"scale\" must be [x, y] or [x, y, z], got {Describe(p.Value)}");
                return true;
            case "size":
                node.Size = ReadVector2(p.Value) ?? throw Fail(node.Path, $"\"size\" must be [width, height], got {Describe(p.Value)}");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A template used in place of an object: the template's objects are copied into this file under
    /// the use's name, the use's placement replaces that of the template's root, and its "overrides"
    /// set fields of the copied components, read in this file (references and operations resolve here).
    /// </summary>
    private NodeEntry ReadTemplateUse(JsonElement element, string name, string path)
    {
        var properties = UniqueProperties(element, path);
        var use = properties.First(p => p.Name == "template").Value;
        if (use.ValueKind != JsonValueKind.String) throw Fail(path, $"\"template\" must be a template resource path, got {Describe(use)}");
        var templatePath = use.GetString()!;
        LayoutDocument template;
        try
        {
            if (!File.Exists(store.ResolvePath(templatePath, ".json"))) throw Fail(path, $"missing template '{templatePath}' (no {templatePath}.json in the assets)");
            // LoadLayout throws when the template is still being read, which stops a template from
            // being copied into itself without end. Template-typed fields go through LoadTemplate
            // instead, since they only hold a reference to the template and copy nothing.
            template = library.LoadLayout(templatePath, isTemplate: true);
        }
        catch (ArgumentException e) { throw Fail(path, $"invalid template path: {e.Message}"); }
        catch (LayoutException e) { throw Fail(path, $"template '{templatePath}' is invalid: {e.Message}", e); }

        // The copy is complete, children included, before the use's properties are read, because
        // overrides search it by path.
        var root = CopyTemplate(template, name, path);
        foreach (var p in properties)
        {
            // Sets only what the use states; a placement it leaves out keeps the value copied from
            // the template's root.
            if (ReadPlacement(root, p)) continue;
            switch (p.Name)
            {
                case "name":
                case "template":
                    break;
                case "overrides":
                    ReadOverrides(root, p.Value);
                    break;
                default:
                    throw Fail(path, $"unknown property '{p.Name}' of a template use (expected one of {string.Join(", ", TemplateUseKeys)})");
            }
        }
        return root;
    }

    /// <summary>Copies every object of the template into this file, in its file order, the root renamed.</summary>
    private NodeEntry CopyTemplate(LayoutDocument template, string name, string path)
    {
        // Indexes of the copies continue this file's numbering: with 5 nodes already read, the
        // template's node 2 becomes node 7.
        var offset = nodes.Count;
        // This prefix is replaced by the use's path: with a template root Button used as
        // Canvas/Play, Button/Label becomes Canvas/Play/Label.
        var rootPath = template.Roots[0].Path;
        var copies = new NodeEntry[template.Nodes.Count];
        foreach (var source in template.Nodes)
        {
            var copy = new NodeEntry
            {
                Index = offset + source.Index,
                Name = source.Index == 0 ? name : source.Name,
                Path = path + source.Path[rootPath.Length..],
                Active = source.Active,
                Position = source.Position,
                Scale = source.Scale,
                Size = source.Size,
            };
            // The template's factories and listeners hold the template's own node numbers; Shifted
            // adds the offset, and the offsets add up when templates are nested.
            foreach (var component in source.Components) copy.Components.Add(component.Shifted(offset));
            copies[source.Index] = copy;
            nodes.Add(copy);
        }
        // Children are linked in a second pass, since a child follows its parent in the list and
        // has no copy yet when the parent is made.
        foreach (var source in template.Nodes)
            foreach (var child in source.Children) copies[source.Index].Children.Add(copies[child.Index]);
        return copies[0];
    }

    /// <summary>Records "path/Component.field": value overrides, the path relative to the template's root (none for the root).</summary>
    private void ReadOverrides(NodeEntry root, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Fail(root.Path, $"\"overrides\" must be an object of \"path/Component.field\": value, got {Describe(json)}");
        foreach (var p in UniqueProperties(json, root.Path))
        {
            var key = p.Name;
            // The last slash ends the object path and the last dot starts the field, so a full
            // class name works too: "Panel/My.Ui.Label.text" gives object Panel, component
            // My.Ui.Label and field text.
            var slash = key.LastIndexOf('/');
            var member = key[(slash + 1)..];
            var dot = member.LastIndexOf('.');
            if (dot <= 0 || dot == member.Length - 1)
                throw Fail(root.Path, $"override '{key}' must be written \"path/Component.field\" (without the path for the template's root)");
            var target = slash < 0 ? root
                : ObjectPath.Find(root.Children, key[..slash], n => n.Name, n => n.Children)
                  ?? throw Fail(root.Path, $"override '{key}': the template has no object '{key[..slash]}'");
            var componentName = member[..dot];
            var index = NamedComponentIndex(target, componentName)
                ?? throw Fail(target.Path, $"override '{key}': '{target.Path}' has no component '{componentName}'");
            overrides.Add((target, target.Components[index], member[(dot + 1)..], p.Value));
        }
    }

    /// <summary>
    /// JsonElement lets a repeated name through, and a lookup by name would then silently return
    /// one of the values. Failing here means that no later step has to choose; the properties keep
    /// their file order.
    /// </summary>
    private List<JsonProperty> UniqueProperties(JsonElement element, string? path)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail(path, $"duplicate property '{p.Name}'");
            list.Add(p);
        }
        return list;
    }

    private void ReadComponentType(NodeEntry node, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(node.Path, $"a component must be a JSON object, got {Describe(json)}");
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(node.Path, "a component needs a \"type\" string");
        var name = typeName.GetString()!;
        if (!library.Components.TryFind(name, out var type, out var error)) throw Fail(node.Path, error!);
        // Any visibility will do, because LayoutBuilder creates components with nonPublic set.
        // Checking it here makes the fault show when the file is read, before any object is made.
        if (type!.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw Fail(node.Path, $"component '{name}' has no parameterless constructor");
        var entry = new ComponentEntry(type);
        node.Components.Add(entry);
        pending.Add((node, entry, json));
    }

    // ---- component fields ----

    private void ReadComponents()
    {
        foreach (var (node, entry, json) in pending)
            foreach (var p in UniqueProperties(json, node.Path))
                if (p.Name != "type") ReadField(node, entry, p.Name, p.Value);
        // An override replaces what the template gave that field or event.
        foreach (var (node, entry, field, value) in overrides)
        {
            // The counts mark where the entry's old assignments end, so that the removal spares
            // the one ReadField is about to append.
            var (fields, events) = (entry.Fields.Count, entry.Events.Count);
            var member = ReadField(node, entry, field, value);
            RemoveEarlier(entry.Fields, fields, f => f.Member == member);
            RemoveEarlier(entry.Events, events, e => e.Member == member);
        }
        // Checked last, over copied components as well, when the overrides have taken effect.
        foreach (var node in nodes)
            foreach (var entry in node.Components)
                foreach (var required in RequiredReferences.Of(entry.Type))
                    if (!entry.Fields.Exists(f => f.Member == required))
                        throw Fail(node.Path, $"{entry.Type.Name}.{required.Name}: required reference not set (the field is not nullable, so the layout must give it)");
    }

    /// <summary>
    /// Goes from the back so that a removal does not shift the items still to be tested. With three
    /// fields and an override of the second, before is 3: index 1 is removed and the new assignment
    /// moves from index 3 to 2, so it is set after the others.
    /// </summary>
    private static void RemoveEarlier<T>(List<T> list, int before, Predicate<T> match)
    {
        for (var i = before - 1; i >= 0; i--)
            if (match(list[i])) list.RemoveAt(i);
    }

    /// <summary>
    /// Adds either an event wiring or a field assignment to the entry and returns the member, which
    /// ReadComponents uses to find what an override replaces. The same name on the same type yields
    /// an equal MemberInfo, as both go through FindMember.
    /// </summary>
    private MemberInfo ReadField(NodeEntry node, ComponentEntry entry, string name, JsonElement value)
    {
        var label = $"{entry.Type.Name}.{name}";
        var member = FindMember(entry.Type, name)
            ?? throw Fail(node.Path, $"unknown field '{name}' on {entry.Type.Name}{Hint(entry.Type, name)}");
        // The pattern fails when FindAddListener returns null. Events are tested before
        // writability, because listeners can be added to an event held in a read-only member.
        if (member.Readable && FindAddListener(member.Type) is var (addListener, eventValue))
        {
            entry.Events.Add(new EventWiring(label, member.Info, addListener, eventValue, ReadListeners(node, label, value, eventValue)));
            return member.Info;
        }
        if (!member.Settable) throw Fail(node.Path, $"field '{name}' on {entry.Type.Name} is read-only");
        // ReadValue accepts null for a reference type, so a required one has to be refused before
        // it.
        if (value.ValueKind == JsonValueKind.Null && RequiredReferences.Of(entry.Type).Contains(member.Info))
            throw Fail(node.Path, $"{label}: required reference not set (null for a field that is not nullable)");
        entry.Fields.Add(new FieldAssignment(label, member.Info, ReadValue(node, label, value, member.Type)));
        return member.Info;
    }

    /// <summary>The event's <c>AddListener(Action)</c>, else its <c>AddListener(Action&lt;T&gt;)</c> with T.</summary>
    private static (MethodInfo Method, Type? EventValue)? FindAddListener(Type type)
    {
        if (type == typeof(string) || type.IsPrimitive) return null;
        // The overload without a value wins if a type offers both; otherwise an
        // AddListener(Action<string>) yields T = string, which LayoutBuilder uses to close its
        // listener.
        var plain = type.GetMethod("AddListener", BindingFlags.Public | BindingFlags.Instance, [typeof(Action)]);
        if (plain != null) return (plain, null);
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != "AddListener" || m.GetParameters() is not [var p]) continue;
            var t = p.ParameterType;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Action<>)) return (m, t.GetGenericArguments()[0]);
        }
        return null;
    }

    private readonly record struct Member(MemberInfo Info, Type Type, bool Settable, bool Readable);

    /// <summary>A public instance field or property, the most derived one when a name is hidden.</summary>
    private static Member? FindMember(Type type, string name)
    {
        // DeclaredOnly and the walk up the base types make the search stop at the nearest
        // declaration, where one lookup over the whole hierarchy could meet a hidden name twice.
        // Component's own members are within reach as well, as the walk ends only at object.
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, Flags) is { } field)
                return new Member(field, field.FieldType, !field.IsInitOnly && !field.IsLiteral, true);
            foreach (var prop in t.GetProperties(Flags))
            {
                if (prop.Name != name || prop.GetIndexParameters().Length != 0) continue;
                // Accessors that are not public count as absent, so a property with a private
                // setter is read-only for layouts.
                return new Member(prop, prop.PropertyType, prop.SetMethod?.IsPublic == true, prop.GetMethod?.IsPublic == true);
            }
        }
        return null;
    }

    /// <summary>
    /// Names are matched with case, so a slip in case alone is offered back: "Text" where the
    /// member is "text". Names that differ in more than case give no hint.
    /// </summary>
    private static string Hint(Type type, string name)
    {
        var similar = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name))
            .FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return similar == null ? "" : $" (did you mean '{similar}'?)";
    }

    /// <summary>
    /// Checks the JSON against the type of the field and returns a factory. Scalars, assets and
    /// templates are made now and shared by all builds; references are resolved to indexes now and
    /// to objects at build time; arrays and lists are new for each build.
    /// </summary>
    private ValueFactory ReadValue(NodeEntry node, string label, JsonElement value, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying != null) return static _ => null;
            throw WrongKind(node, label, type, value);
        }
        // A Nullable<T> is read as its T, since reflection can assign a boxed T to the nullable
        // member.
        type = underlying ?? type;

        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? Const(value.GetBoolean()) : throw WrongKind(node, label, type, value);
        // The kind is tested first, because the TryGet methods throw for an element that is not a
        // number. A fraction such as 1.5 or a value beyond the range of int is refused, not
        // rounded.
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? Const(i) : throw WrongKind(node, label, type, value);
        if (type == typeof(long))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? Const(l) : throw WrongKind(node, label, type, value);
        if (type == typeof(float))
            return Number(value) is { } f ? Const(f) : throw WrongKind(node, label, type, value);
        if (type == typeof(double))
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) ? Const(d) : throw WrongKind(node, label, type, value);
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? Const(value.GetString()) : throw WrongKind(node, label, type, value);
        if (type.IsEnum)
            return Const(ReadEnum(node, label, value, type));
        if (type == typeof(Color))
            return value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var color) ? Const(color) : throw WrongKind(node, label, type, value);
        if (type == typeof(Vector2))
            return ReadVector2(value) is { } v2 ? Const(v2) : throw WrongKind(node, label, type, value);
        if (type == typeof(Vector3))
            return ReadVector3(value, 0f) is { } v3 ? Const(v3) : throw WrongKind(node, label, type, value);
        if (type == typeof(Sprite) || type == typeof(AudioClip) || type == typeof(TextAsset))
            return Const(ReadAsset(node, label, value, type));
        if (type == typeof(Template))
            return Const(ReadTemplate(node, label, value));
        if (type == typeof(GameObject))
        {
            var target = ReadReference(node, label, value, type);
            // Captures a node number and not an object, since each build has its own objects;
            // within a copied template the context is shifted, so the number still fits.
            return context => context.Object(target.Index);
        }
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var target = ReadReference(node, label, value, type);
            // An interface field takes the first component of the target that implements it; the
            // index is fixed here, so a missing component is a fault of the file and not of the
            // build.
            var index = ComponentIndex(target, type)
                ?? throw Fail(node.Path, $"{label}: '{target.Path}' has no component {type.Name}");
            return context => context.Component(target.Index, index);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = ReadItems(node, label, value, element, type);
            return context =>
            {
                // Made anew on each call, so that two builds do not share, and change, one array.
                var array = Array.CreateInstance(element, items.Length);
                for (var k = 0; k < items.Length; k++) array.SetValue(items[k](context), k);
                return array;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadItems(node, label, value, type.GetGenericArguments()[0], type);
            return context =>
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type, items.Length)!;
                foreach (var item in items) list.Add(item(context));
                return list;
            };
        }
        throw Fail(node.Path, $"{label}: fields of type {TypeName(type)} cannot be set from a layout");
    }

    /// <summary>
    /// Returns the same object on each call, so it must not be used for values that a build could
    /// change, such as lists.
    /// </summary>
    private static ValueFactory Const(object? value) => _ => value;

    private ValueFactory[] ReadItems(NodeEntry node, string label, JsonElement value, Type element, Type collection)
    {
        if (value.ValueKind != JsonValueKind.Array) throw WrongKind(node, label, collection, value);
        var items = new List<ValueFactory>();
        var k = 0;
        // Items go back through ReadValue, so collections may be nested, and the label gains the
        // position, as in "Menu.icons[2]".
        foreach (var item in value.EnumerateArray()) items.Add(ReadValue(node, $"{label}[{k++}]", item, element));
        return [.. items];
    }

    private object ReadEnum(NodeEntry node, string label, JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Compares with the declared names first, because Enum.Parse alone would also take
            // numbers and comma-separated lists, such as "1".
            var match = Enum.GetNames(type).FirstOrDefault(n => n == text);
            if (match != null) return Enum.Parse(type, match);
        }
        throw Fail(node.Path, $"{label}: expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(value)}");
    }

    private object ReadAsset(NodeEntry node, string label, JsonElement value, Type type)
    {
        var (kind, extension) = type == typeof(Sprite) ? ("sprite", ".png") : type == typeof(AudioClip) ? ("sound", ".wav") : ("text", "");
        if (value.ValueKind != JsonValueKind.String) throw Fail(node.Path, $"{label}: expected a {kind} resource path, got {Describe(value)}");
        var path = value.GetString()!;
        try
        {
            // The load methods report trouble by throwing, and the handlers below sort it. The
            // first takes only sprites and sounds, whose read failures are logged and replaced;
            // its filter leaves texts out, so theirs end as faults of the file. An
            // ArgumentException fails the file for sprites and sounds too.
            return type == typeof(Sprite) ? store.LoadSpriteStrict(path)
                : type == typeof(AudioClip) ? store.LoadClipStrict(path)
                : store.LoadTextStrict(path);
        }
        catch (Exception e) when (type != typeof(TextAsset) && e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A picture or a sound the screen can do without: drawn as a placeholder or kept silent.
            var problem = e is FileNotFoundException ? $"missing (no {path}{extension} in the assets)" : $"damaged: {e.Message}";
            Log.Error($"{fileName}: {node.Path}: {label}: {kind} '{path}' is {problem}; {(type == typeof(Sprite) ? "drawing a placeholder" : "it will be silent")}.");
            return type == typeof(Sprite) ? Sprite.Placeholder(path) : AudioClip.Silent(path);
        }
        catch (FileNotFoundException) { throw Fail(node.Path, $"{label}: missing {kind} '{path}' (no {path}{extension} in the assets)"); }
        catch (ArgumentException e) { throw Fail(node.Path, $"{label}: invalid {kind} path: {e.Message}"); }
        catch (Exception e) when (e is InvalidDataException or System.Text.DecoderFallbackException) { throw Fail(node.Path, $"{label}: damaged {kind} '{path}': {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Fail(node.Path, $"{label}: cannot read {kind} '{path}': {e.Message}"); }
    }

    private Template ReadTemplate(NodeEntry node, string label, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) throw Fail(node.Path, $"{label}: expected a template resource path, got {Describe(value)}");
        var path = value.GetString()!;
        try
        {
            if (!File.Exists(store.ResolvePath(path, ".json"))) throw Fail(node.Path, $"{label}: missing template '{path}' (no {path}.json in the assets)");
        }
        catch (ArgumentException e) { throw Fail(node.Path, $"{label}: invalid template path: {e.Message}"); }
        // If this very file is being read through LoadTemplate, the call returns the cached
        // instance, whose Document is filled in later; that lets a template hold a field that
        // points to itself.
        try { return library.LoadTemplate(path); }
        catch (LayoutException e) { throw Fail(node.Path, $"{label}: template '{path}' is invalid: {e.Message}", e); }
    }

    // ---- references ----

    private NodeEntry ReadReference(NodeEntry node, string label, JsonElement value, Type type)
    {
        // Only "ref" may be present, so a misspelt or extra property is not ignored. The type
        // serves the message; whether the object has a fitting component is checked by the caller.
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var path) || path.ValueKind != JsonValueKind.String
            || value.EnumerateObject().Count() != 1)
            throw Fail(node.Path, $"{label}: expected a reference {{\"ref\": \"path/from/root\"}} to a {TypeName(type)}, got {Describe(value)}");
        return Resolve(path.GetString()!) ?? throw Fail(node.Path, $"{label}: unresolved reference '{path.GetString()}' (no such object in this file)");
    }

    /// <summary>
    /// Searches this file's own tree, which is complete only after ReadFile; calling it while
    /// objects are being read would miss later ones.
    /// </summary>
    private NodeEntry? Resolve(string path) => ObjectPath.Find(roots, path, n => n.Name, n => n.Children);

    private static int? ComponentIndex(NodeEntry target, Type type)
    {
        for (var i = 0; i < target.Components.Count; i++)
            if (type.IsAssignableFrom(target.Components[i].Type)) return i;
        return null;
    }

    // ---- wired operations ----

    private List<ListenerEntry> ReadListeners(NodeEntry node, string label, JsonElement value, Type? eventValue)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(node.Path, $"{label}: expected an array of operations [{{\"target\", \"component\", \"method\", \"arg\"}}], got {Describe(value)}");
        var listeners = new List<ListenerEntry>();
        var k = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemLabel = $"{label}[{k++}]";
            if (item.ValueKind != JsonValueKind.Object) throw Fail(node.Path, $"{itemLabel}: an operation must be a JSON object, got {Describe(item)}");
            string? targetPath = null, componentName = null, methodName = null;
            JsonElement? arg = null;
            foreach (var p in UniqueProperties(item, node.Path))
            {
                switch (p.Name)
                {
                    case "target": targetPath = RequireString(node, itemLabel, p); break;
                    case "component": componentName = RequireString(node, itemLabel, p); break;
                    case "method": methodName = RequireString(node, itemLabel, p); break;
                    case "arg": arg = p.Value; break;
                    default: throw Fail(node.Path, $"{itemLabel}: unknown operation property '{p.Name}' (expected one of {string.Join(", ", ListenerKeys)})");
                }
            }
            if (targetPath == null || componentName == null || methodName == null)
                throw Fail(node.Path, $"{itemLabel}: an operation needs \"target\", \"component\" and \"method\"");
            // The target is resolved in this file, also for an override, so its path starts at
            // this file's root and not at the template's.
            var target = Resolve(targetPath) ?? throw Fail(node.Path, $"{itemLabel}: unresolved reference '{targetPath}' (no such object in this file)");
            var componentIndex = NamedComponentIndex(target, componentName)
                ?? throw Fail(node.Path, $"{itemLabel}: '{target.Path}' has no component '{componentName}'");
            var componentType = target.Components[componentIndex].Type;
            var (method, argument, passes) = ReadOperation(node, itemLabel, componentType, componentName, methodName, arg, eventValue);
            listeners.Add(new ListenerEntry(itemLabel, target.Index, componentIndex, method, argument, passes));
        }
        return listeners;
    }

    private string RequireString(NodeEntry node, string label, JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(node.Path, $"{label}: \"{p.Name}\" must be a string, got {Describe(p.Value)}");

    /// <summary>The component on the object whose class, or a base class, has that name.</summary>
    private static int? NamedComponentIndex(NodeEntry target, string name)
    {
        // Component order counts before closeness of the name: with a FancyButton derived from
        // Button placed ahead of a plain Button, "Button" finds the FancyButton. The walk stops
        // below Component, so that name matches no base class. Nested classes are written with a
        // dot instead of '+'.
        for (var i = 0; i < target.Components.Count; i++)
            for (var t = target.Components[i].Type; t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == name || t.FullName?.Replace('+', '.') == name) return i;
        return null;
    }

    /// <summary>
    /// Picks the overload by what the layout and the event can supply, and fails with the
    /// candidates' signatures when none fits. A given arg takes precedence: the event's own value
    /// is then ignored.
    /// </summary>
    private (MethodInfo Method, ValueFactory? Argument, bool PassesEventValue) ReadOperation(
        NodeEntry node, string label, Type type, string componentName, string methodName, JsonElement? arg, Type? eventValue)
    {
        // IsSpecialName leaves out property accessors, and generic methods are left out because
        // nothing in the layout gives their type arguments.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToList();
        if (candidates.Count == 0) throw Fail(node.Path, $"{label}: unknown operation '{componentName}.{methodName}'");

        string given;
        if (arg == null)
        {
            // An event with a value (a text field's text) hands it to a method taking it.
            given = eventValue == null ? "no argument" : $"no argument (the event passes its {TypeName(eventValue)} value)";
            // The method taking the event's value is preferred to the one without parameters: for
            // a string event, Show(string) is chosen over Show(). A parameter of a base type of
            // the value fits too.
            if (eventValue != null
                && candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(eventValue)) is { } mv)
                return (mv, null, true);
            if (candidates.FirstOrDefault(m => m.GetParameters().Length == 0) is { } m0) return (m0, null, false);
        }
        else
        {
            var a = arg.Value;
            var single = candidates.Where(m => m.GetParameters().Length == 1).ToList();
            switch (a.ValueKind)
            {
                case JsonValueKind.String:
                    given = "a string";
                    if (single.FirstOrDefault(m => m.GetParameters()[0].ParameterType == typeof(string)) is { } ms)
                        return (ms, Const(a.GetString()), false);
                    break;
                // A number that is not a whole int, such as 1.5, fails this guard and ends in the
                // default case.
                case JsonValueKind.Number when a.TryGetInt32(out var n):
                    given = "an int";
                    if (single.FirstOrDefault(m => m.GetParameters()[0].ParameterType == typeof(int)) is { } mi)
                        return (mi, Const(n), false);
                    break;
                case JsonValueKind.Object:
                    given = "an object";
                    var target = ReadReference(node, label + ".arg", a, typeof(GameObject));
                    // The object itself or the first fitting component on it is passed, depending
                    // on the parameter type; the first method in reflection order that accepts
                    // either is taken.
                    foreach (var m in single)
                    {
                        var p = m.GetParameters()[0].ParameterType;
                        if (p == typeof(GameObject)) return (m, context => context.Object(target.Index), false);
                        if (ComponentIndex(target, p) is { } ci) return (m, context => context.Component(target.Index, ci), false);
                    }
                    break;
                default:
                    throw Fail(node.Path, $"{label}: \"arg\" must be a string, an int or {{\"ref\": ...}}, got {Describe(a)}");
            }
        }
        // Reached when no overload fitted; given was set on the way, so the message can show both
        // sides, as in "takes (int); the layout gives a string".
        var signatures = string.Join(" or ", candidates.Select(m => $"({string.Join(", ", m.GetParameters().Select(p => TypeName(p.ParameterType)))})"));
        throw Fail(node.Path, $"{label}: operation '{componentName}.{methodName}' takes {signatures}; the layout gives {given}");
    }

    // ---- helpers ----

    private static Vector2? ReadVector2(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) return null;
        var x = Number(value[0]);
        var y = Number(value[1]);
        return x is { } vx && y is { } vy ? new Vector2(vx, vy) : null;
    }

    private static Vector3? ReadVector3(JsonElement value, float defaultZ)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (2 or 3)) return null;
        var x = Number(value[0]);
        var y = Number(value[1]);
        // The default applies only if z is left out; a third item that is not a number makes the
        // whole vector null.
        var z = value.GetArrayLength() == 3 ? Number(value[2]) : defaultZ;
        return x is { } vx && y is { } vy && z is { } vz ? new Vector3(vx, vy, vz) : null;
    }

    /// <summary>A finite float, or null for anything else (including numbers too large for a float).</summary>
    private static float? Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;

    private LayoutException WrongKind(NodeEntry node, string label, Type type, JsonElement value) =>
        Fail(node.Path, $"{label}: expected {Expected(type)}, got {Describe(value)}");

    private static string Expected(Type type)
    {
        // Unwrapped first, else the test for generic types below would describe int? as an array.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "an integer";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(string)) return "a string";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y] or [x, y, z]";
        if (type.IsArray || type.IsGenericType) return $"an array of {TypeName(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0])}";
        return TypeName(type);
    }

    /// <summary>
    /// Gives the C# spelling: the part of a generic name from the backtick on is dropped, so List`1
    /// of int reads List&lt;int&gt;.
    /// </summary>
    private static string TypeName(Type type) =>
        type == typeof(int) ? "int" : type == typeof(long) ? "long" : type == typeof(float) ? "float" : type == typeof(double) ? "double"
        : type == typeof(bool) ? "bool" : type == typeof(string) ? "string"
        : type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;

    private static string Describe(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var s = value.GetString()!;
                return $"the string \"{(s.Length > 40 ? s[..40] + "…" : s)}\"";
            case JsonValueKind.Number: return $"the number {value.GetRawText()}";
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array: return $"an array of {value.GetArrayLength()}";
            default: return "an object";
        }
    }
}
