/*
 * Parse is the entry: it reads the text into a JsonDocument, runs a new parser over it and hands
 * the finished root to the JsonTemplate. Run keeps a strict order: ParseNode builds nodes
 * recursively and queues component JSON and overrides, JsonTemplate.Number sets the indices, and
 * then the queues are worked off, components before overrides. The queues and root belong to a
 * single run, so a parser is not reused. Placing a template loads it from the content store in the
 * middle of the run, which is why LoadPlaced looks for cycles.
 */
using System.Text.Json;

namespace Kunaido.Engine.Templates;

/// <summary>
/// Turns one template file into its model. The first pass builds the tree (objects, component types,
/// placed templates); the second converts field values, so a reference may point anywhere in the tree,
/// into placed templates included.
/// </summary>
internal sealed partial class TemplateParser
{
    /// <summary>
    /// The depth limit covers nested JSON, not objects: each child level costs two, one for the
    /// "children" array and one for the object. The root is at depth 1 and a child at 3, so 256
    /// leaves room for 127 levels below the root.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 256,
    };

    /// <summary>
    /// CheckKeys both tests against these lists and prints them in its error. A key added here also
    /// needs handling in ParseNode, or it would be accepted and then ignored.
    /// </summary>
    private static readonly string[] NodeKeys = ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] PlacementKeys = [.. NodeKeys, "template", "overrides"];

    private readonly TemplateLoader loader;
    private readonly ContentStore? content;
    private readonly string file;
    /// <summary>
    /// Holds JSON elements that can be read only while the document is open, so both queues must be
    /// emptied before Run returns.
    /// </summary>
    private readonly List<PendingComponent> pendingComponents = new();
    private readonly List<(TemplateNode placedRoot, JsonElement overrides)> pendingOverrides = new();
    /// <summary>
    /// Null until ParseNode has returned the whole tree; only the second pass, through
    /// ReadReference, may use it.
    /// </summary>
    private TemplateNode root = null!;

    private readonly record struct PendingComponent(TemplateNode Owner, TemplateComponent Component, JsonElement Json);

    private TemplateParser(TemplateLoader loader, ContentStore? content, string file)
    {
        this.loader = loader;
        this.content = content;
        this.file = file;
    }

    public static void Parse(TemplateLoader loader, ContentStore? content, JsonTemplate template, string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // The exception counts lines and positions from zero and may lack either; adding 1
            // gives the numbers an editor shows. The position counts bytes, so it runs ahead of
            // the column after non-ASCII text.
            long line = (e.LineNumber ?? 0) + 1, position = (e.BytePositionInLine ?? 0) + 1;
            throw new TemplateException(template.File, null, string.IsNullOrEmpty(e.Path) ? null : e.Path,
                $"malformed JSON at line {line}, position {position}: {WithoutLocation(e.Message)}", e);
        }
        // Run must finish inside this block, since the queued elements read from the document's
        // memory.
        using (document)
        {
            var parser = new TemplateParser(loader, content, template.File);
            // SetModel is reached only if the whole run succeeds, so a failed parse hands over no
            // half-built tree.
            template.SetModel(parser.Run(document.RootElement, DefaultRootName(template.Name)));
        }
    }

    private TemplateNode Run(JsonElement json, string defaultName)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new TemplateException(file, null, null, $"a template is a JSON object, not {Describe(json)}");
        root = ParseNode(json, null, defaultName);
        // Must come after the tree is complete and before any field is converted: ReadReference
        // subtracts these indices, and nodes copied by Clone do not bring theirs along.
        JsonTemplate.Number(root);
        foreach (var pending in pendingComponents) ConvertComponentFields(pending);
        // Runs after the components' own fields, so an override's assignment stands behind them in
        // Fields, even for a component that the placement itself added.
        foreach (var (placedRoot, overrides) in pendingOverrides) ApplyOverrides(placedRoot, overrides);
        return root;
    }

    /// <summary>
    /// The JSON must be an object, which both callers check first. The parent is passed in, not set
    /// later, because node.Path is used in errors while the node is still being filled. defaultName
    /// is null for children, which forces a plain child to have a name.
    /// </summary>
    private TemplateNode ParseNode(JsonElement json, TemplateNode? parent, string? defaultName)
    {
        bool placement = json.TryGetProperty("template", out var templateJson);
        string provisional = ProvisionalPath(json, parent, defaultName);
        // Runs before anything else is read, so the code below can count on known keys that each
        // occur once.
        CheckKeys(json, placement ? PlacementKeys : NodeKeys, provisional, "object");

        TemplateNode node;
        if (placement)
        {
            var placed = LoadPlaced(templateJson, provisional);
            // The loaded tree belongs to the placed template, so this file takes its own copy to
            // rename, extend and override.
            node = placed.Root.Clone(parent);
        }
        else
        {
            string? name = defaultName;
            if (json.TryGetProperty("name", out var nameJson)) name = ReadName(nameJson, provisional);
            if (name == null) throw new TemplateException(file, provisional, "name", "every child object needs a \"name\"");
            node = new TemplateNode(name, parent);
        }
        // A placement's own "name" wins. Without one, a placed child keeps the name of the placed
        // root.
        if (placement && json.TryGetProperty("name", out var rename)) node.Name = ReadName(rename, provisional);
        // A file that is one placement is a variant; its copies are named after the variant's file.
        else if (placement && parent == null && defaultName != null) node.Name = defaultName;

        // On a placement, single values such as "tag" or "position" replace the copied ones, while
        // "components" and "children" are added after those copied. Stored indices and offsets of
        // the placed template depend on that order.
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "active": node.Active = ReadBool(value, node.Path, "active"); break;
                case "tag": node.Tag = ReadString(value, node.Path, "tag"); break;
                case "layer": node.Layer = ReadLayer(value, node.Path); break;
                case "position": node.Position = ReadVector3(value, node.Path, "position", 0f); break;
                case "rotation":
                    // A bare number turns about z only: 90 gives (0, 0, 90). An array must have
                    // all three numbers, so [0, 90] is refused.
                    node.Rotation = value.ValueKind == JsonValueKind.Number
                        ? new Vector3(0, 0, ReadFloat(value, node.Path, "rotation"))
                        : ReadVector3(value, node.Path, "rotation", 0f, minCount: 3);
                    break;
                case "scale":
                    // A bare number scales all axes: 2 gives (2, 2, 2). In an array the missing z
                    // is 1 and not 0, so [2, 3] gives (2, 3, 1) and does not flatten the object.
                    if (value.ValueKind == JsonValueKind.Number)
                    {
                        float s = ReadFloat(value, node.Path, "scale");
                        node.Scale = new Vector3(s, s, s);
                    }
                    else node.Scale = ReadVector3(value, node.Path, "scale", 1f);
                    break;
                case "components": ParseComponents(value, node); break;
                case "children":
                    foreach (var (child, i) in Items(value, node.Path, "children"))
                    {
                        if (child.ValueKind != JsonValueKind.Object)
                            throw new TemplateException(file, node.Path, $"children[{i}]", $"expected an object, got {Describe(child)}");
                        node.Children.Add(ParseNode(child, node, null));
                    }
                    break;
                // Queued with this node because the paths in its keys start here, not at the root
                // of the file.
                case "overrides": pendingOverrides.Add((node, value)); break;
            }
        }
        return node;
    }

    /// <summary>
    /// Only the types are settled in this pass; the fields wait. A reference can then look for a
    /// component on any node, including one that comes later in the file.
    /// </summary>
    private void ParseComponents(JsonElement value, TemplateNode node)
    {
        foreach (var (item, i) in Items(value, node.Path, "components"))
        {
            string where = $"components[{i}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw new TemplateException(file, node.Path, where, $"expected an object with a \"type\", got {Describe(item)}");
            if (!item.TryGetProperty("type", out var typeJson))
                throw new TemplateException(file, node.Path, where + ".type", "a component needs a \"type\"");
            string typeName = ReadString(typeJson, node.Path, where + ".type");
            var type = ComponentType(typeName, node.Path, where + ".type");
            var component = new TemplateComponent(type);
            node.Components.Add(component);
            // The queue and the node share one component object, so fields added to it in the
            // second pass appear in the tree.
            pendingComponents.Add(new PendingComponent(node, component, item));
        }
    }

    /// <summary>
    /// The placed tree is needed at once for copying, so a template that is still loading cannot be
    /// used here, unlike in ReadTemplate.
    /// </summary>
    private JsonTemplate LoadPlaced(JsonElement templateJson, string where)
    {
        string path = ReadString(templateJson, where, "template");
        var store = RequireContent(path, where, "template");
        if (ContentStore.PathProblem(path) is { } problem) throw new TemplateException(file, where, "template", problem);
        // Must precede LoadTemplate, which would otherwise be asked for a template that is waiting
        // for this one.
        if (store.IsLoading(path))
            throw new TemplateException(file, where, "template", $"placing \"{path}\" here makes a cycle: {store.LoadingChain(path)}");
        try
        {
            if (!store.Exists(path))
                throw new TemplateException(file, where, "template", $"no template \"{path}\" ({store.GetTemplateFile(path)} does not exist)");
            return store.LoadTemplate(path);
        }
        catch (TemplateException e) when (e.File != file)
        {
            // The file stays that of the faulty template while each level adds a note. If A places
            // B and B places C, an error in C still names C, and its reason gains "placed at ...
            // in B" and then "placed at ... in A".
            throw new TemplateException(e.File, e.ObjectPath, e.Field, $"{e.Reason} (placed at {where} in {file})", e);
        }
    }

    /// <summary>
    /// A template parsed without a store is valid as long as it neither places nor names another
    /// one.
    /// </summary>
    private ContentStore RequireContent(string path, string where, string field) =>
        content ?? throw new TemplateException(file, where, field, $"cannot load \"{path}\": this template was not loaded from a content store");

    private void ConvertComponentFields(PendingComponent pending)
    {
        var type = pending.Component.Type;
        var members = MemberTable.For(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in pending.Json.EnumerateObject())
        {
            // This key was used up by the first pass and is not treated as a field.
            if (property.Name == "type") continue;
            string label = $"{type.Name}.{property.Name}";
            if (!seen.Add(property.Name))
                throw new TemplateException(file, pending.Owner.Path, label, "the field is given twice");
            if (!members.TryGetValue(property.Name, out var member))
                throw new TemplateException(file, pending.Owner.Path, label, UnknownField(type, property.Name, members));
            var plan = Convert(property.Value, member.Type, new FieldContext(pending.Owner, label));
            // The file and label travel with the assignment, since one component can hold
            // assignments from several files once it is placed and overridden.
            pending.Component.Fields.Add(new FieldAssignment(member, plan, file, label));
        }
    }

    /// <summary>
    /// Key paths start at the placed root, but a "ref" inside a value still starts at the root of
    /// this file. Errors in a key are reported at the placed root, and errors in a field at the
    /// object it belongs to.
    /// </summary>
    private void ApplyOverrides(TemplateNode placedRoot, JsonElement overrides)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw new TemplateException(file, placedRoot.Path, "overrides",
                $"expected an object whose keys are \"Child/Path:Component\", got {Describe(overrides)}");
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in overrides.EnumerateObject())
        {
            string key = entry.Name, where = $"overrides[\"{key}\"]";
            if (!seenKeys.Add(key)) throw new TemplateException(file, placedRoot.Path, where, "the key is given twice");
            // Splits at the last colon, because object names may contain one: "Body/Head:Health"
            // gives "Body/Head" and "Health", and "a:b:Health" gives "a:b" and "Health". A key
            // without a colon, such as "Health", means a component on the placed root itself.
            int colon = key.LastIndexOf(':');
            string path = colon < 0 ? "" : key[..colon];
            string typeName = colon < 0 ? key : key[(colon + 1)..];
            if (typeName.Length == 0)
                throw new TemplateException(file, placedRoot.Path, where, "the key needs a component type after ':'");
            var target = ResolvePath(placedRoot, path, placedRoot, where);
            var type = ComponentType(typeName, target.Path, where);
            int index = SingleComponent(target, type, placedRoot, where, named: true);
            var component = target.Components[index];
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new TemplateException(file, placedRoot.Path, where, $"expected an object of {typeName} fields, got {Describe(entry.Value)}");

            // Uses the type of the component found, not the type in the key. A key may name a base
            // class, and the fields of the derived class can still be set.
            var members = MemberTable.For(component.Type);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in entry.Value.EnumerateObject())
            {
                string label = $"{component.Type.Name}.{property.Name}";
                if (!seen.Add(property.Name)) throw new TemplateException(file, target.Path, label, "the field is given twice");
                if (!members.TryGetValue(property.Name, out var member))
                    throw new TemplateException(file, target.Path, label, UnknownField(component.Type, property.Name, members));
                // The context's owner is the overridden object, so reference offsets are measured
                // from it and not from the placed root.
                var plan = Convert(property.Value, member.Type, new FieldContext(target, label));
                // Added to the fields copied from the placed template; those are not removed.
                component.Fields.Add(new FieldAssignment(member, plan, file, label));
            }
        }
    }

    private Type ComponentType(string name, string where, string field)
    {
        if (loader.Components.TryGet(name, out var type)) return type;
        // Ignoring case serves only the hint: "health" is refused even when "Health" exists.
        var similar = loader.Components.Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        throw new TemplateException(file, where, field,
            $"unknown component type \"{name}\"" + (similar != null ? $" (did you mean \"{similar}\"?)" : ""));
    }

    /// <summary>Walks down by child names; paths never go up, and a name shared by siblings is refused.</summary>
    private TemplateNode ResolvePath(TemplateNode from, string path, TemplateNode errorNode, string field)
    {
        if (path.Length == 0 || path == "/") return from;
        var node = from;
        foreach (var part in path.Split('/'))
        {
            // Split leaves an empty part for a leading, trailing or doubled slash, so "Body/" and
            // "Body//Head" are refused here.
            if (part.Length == 0 || part == "." || part == "..")
                throw new TemplateException(file, errorNode.Path, field,
                    $"bad path \"{path}\": a path names children down from the template root (\"Body/Head\"; \"\" or \"/\" for the root)");
            TemplateNode? found = null;
            int count = 0;
            // Looks at all children instead of stopping at the first match, since only the full
            // count shows that a name is shared. Parsing allows siblings with equal names; only a
            // path through them fails.
            foreach (var child in node.Children)
                if (child.Name == part) { found ??= child; count++; }
            if (count == 0)
                throw new TemplateException(file, errorNode.Path, field,
                    $"no object at \"{path}\": \"{node.Path}\" has no child \"{part}\" ({ChildList(node)})");
            if (count > 1)
                throw new TemplateException(file, errorNode.Path, field,
                    $"\"{path}\" is ambiguous: \"{node.Path}\" has {count} children named \"{part}\"");
            node = found!;
        }
        return node;
    }

    /// <summary>The index of the one component on the node that is of the type; none or several is an error.</summary>
    private int SingleComponent(TemplateNode target, Type type, TemplateNode errorNode, string field, bool named)
    {
        int index = -1, count = 0;
        for (int i = 0; i < target.Components.Count; i++)
        {
            // Derived types count as matches, so a component of the exact type and one of a
            // subclass on the same node make the request ambiguous.
            if (!type.IsAssignableFrom(target.Components[i].Type)) continue;
            if (index < 0) index = i;
            count++;
        }
        if (count == 0)
            throw new TemplateException(file, errorNode.Path, field,
                $"\"{target.Path}\" has no {type.Name} (its components: {ComponentList(target)})");
        // The named flag changes only the wording: advice to add "component" is of no use to
        // someone who has already named the type.
        if (count > 1)
            throw new TemplateException(file, errorNode.Path, field, named
                ? $"\"{target.Path}\" has {count} {type.Name} components"
                : $"\"{target.Path}\" has {count} components that are {type.Name}; name one with \"component\"");
        return index;
    }

    /// <summary>
    /// Catches duplicates because TryGetProperty would settle on one value while a loop over the
    /// properties would see both.
    /// </summary>
    private void CheckKeys(JsonElement json, string[] allowed, string where, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                throw new TemplateException(file, where, property.Name, "the property is given twice");
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new TemplateException(file, where, property.Name,
                    $"unknown {what} property \"{property.Name}\" (known: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Gives errors a place before the node exists. It runs ahead of the checks, so values of the
    /// wrong kind are passed over, not reported. A nameless child of "Level" that places
    /// "enemies/Orc" shows as "Level/Orc", and one with nothing to go by as "Level/?".
    /// </summary>
    private string ProvisionalPath(JsonElement json, TemplateNode? parent, string? defaultName)
    {
        string name = defaultName ?? "?";
        if (json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString()!;
        else if (defaultName == null && json.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String) name = DefaultRootName(t.GetString()!);
        return parent == null ? name : parent.Path + "/" + name;
    }

    private string ReadName(JsonElement value, string where)
    {
        string name = ReadString(value, where, "name");
        // ResolvePath splits at '/' and refuses empty parts, so such a name could not be reached
        // by a path.
        if (name.Length == 0 || name.Contains('/'))
            throw new TemplateException(file, where, "name", $"an object name is not empty and has no '/': \"{name}\"");
        return name;
    }

    private int ReadLayer(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            int layer = loader.LayerFromName(name);
            // The cast tests both ends at once: -1 becomes 4294967295, which is over 31. A lookup
            // result outside 0..31 is taken to mean an unknown name.
            if ((uint)layer > 31) throw new TemplateException(file, where, "layer", $"unknown layer \"{name}\"");
            return layer;
        }
        int number = ReadInt(value, where, "layer");
        if ((uint)number > 31) throw new TemplateException(file, where, "layer", $"layers are 0..31, got {number}");
        return number;
    }

    /// <summary>
    /// Being an iterator, it checks the kind only when enumeration starts, not when it is called.
    /// Both callers loop over it at once, so the error comes in time.
    /// </summary>
    private IEnumerable<(JsonElement item, int index)> Items(JsonElement value, string where, string field)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new TemplateException(file, where, field, $"expected an array, got {Describe(value)}");
        int i = 0;
        foreach (var item in value.EnumerateArray()) yield return (item, i++);
    }

    /// <summary>
    /// Takes the last part of the path: "enemies/Orc" gives "Orc", and a name without a slash is
    /// returned whole.
    /// </summary>
    internal static string DefaultRootName(string templateName)
    {
        int slash = templateName.LastIndexOf('/');
        return slash < 0 ? templateName : templateName[(slash + 1)..];
    }

    private static string WithoutLocation(string message)
    {
        // The JSON library ends its message with its own zero-based position, which would
        // contradict the one-based numbers the caller prints.
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    /// <summary>
    /// Called after a lookup in members has failed. A public member with exactly this name that is
    /// still not in the table is reported as read-only; then comes a match that differs only in
    /// case, and last the full list.
    /// </summary>
    internal static string UnknownField(Type type, string name, IReadOnlyDictionary<string, TemplateMember> members)
    {
        const System.Reflection.BindingFlags publicMembers = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        if (type.GetMember(name, System.Reflection.MemberTypes.Field | System.Reflection.MemberTypes.Property, publicMembers).Length > 0) return $"{type.Name}.{name} is read-only, so a template cannot set it";
        var similar = members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        if (similar != null) return $"{type.Name} has no field \"{name}\" (did you mean \"{similar}\"?)";
        return $"{type.Name} has no field \"{name}\" ({FieldList(members)})";
    }

    internal static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        // Reflection names a generic type like "List`1", so the name is cut at the backtick and
        // the arguments are written out: a list of int reads "List<Int32>", and an array of them
        // "List<Int32>[]".
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    /// <summary>
    /// Sorted, so the message does not depend on the order of the table.
    /// </summary>
    private static string FieldList(IReadOnlyDictionary<string, TemplateMember> members) =>
        members.Count == 0 ? "it has no settable fields" : "fields: " + string.Join(", ", members.Keys.OrderBy(k => k, StringComparer.Ordinal));

    private static string ChildList(TemplateNode node) =>
        node.Children.Count == 0 ? "it has no children" : "children: " + string.Join(", ", node.Children.Select(c => c.Name));

    private static string ComponentList(TemplateNode node) =>
        node.Components.Count == 0 ? "none" : string.Join(", ", node.Components.Select(c => c.Type.Name));
}
