/*
 * Turns the JSON of one field into a ValuePlan that fits the field's declared type. Convert picks
 * the reader; for arrays, lists and plain objects ReadItems and ReadObject call back into it, and
 * each level lengthens the FieldContext label so that an error names the exact spot. References
 * become offsets between node indices, so Convert may run only once the tree is whole and
 * numbered. The readers that take plain strings instead of a FieldContext also serve the pass that
 * builds the tree.
 */
using System.Text.Json;

namespace Kunaido.Engine.Templates;

internal sealed partial class TemplateParser
{
    /// <summary>The object holding the field being converted, and the field's label ("Enemy.steps[2].point").</summary>
    private readonly record struct FieldContext(TemplateNode Owner, string Label)
    {
        /// <summary>
        /// Returns a changed copy, so sibling items and fields each extend the same parent label
        /// and do not pile up on one another.
        /// </summary>
        public FieldContext Then(string suffix) => this with { Label = Label + suffix };
    }

    private TemplateException Error(in FieldContext at, string reason, Exception? inner = null) =>
        new(file, at.Owner.Path, at.Label, reason, inner);

    /// <summary>
    /// The order of the tests is part of the behaviour: several types would satisfy more than one
    /// of them, and the first match wins.
    /// </summary>
    private ValuePlan Convert(JsonElement value, Type type, in FieldContext at)
    {
        // A registered converter goes before the null test and the built-in readers, so it can
        // take over a built-in type, and it is also handed a JSON null.
        if (loader.TryGetConverter(type, out var converter)) return new ConstantPlan(RunConverter(converter, value, type, at));

        // An int? becomes a null constant on JSON null and is otherwise read as an int. The
        // recursion also finds a converter registered for the underlying type, which then does not
        // see the null.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return value.ValueKind == JsonValueKind.Null ? new ConstantPlan(null) : Convert(value, underlying, at);
        // From here on null is settled for reference types: strings, lists, arrays, templates and
        // references all accept it, and the readers below get a non-null value.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Error(at, $"null is not a valid {KindName(type)}");
            return new ConstantPlan(null);
        }

        if (type == typeof(int)) return new ConstantPlan(ReadInt(value, at.Owner.Path, at.Label));
        if (type == typeof(long)) return new ConstantPlan(ReadLong(value, at));
        if (type == typeof(float)) return new ConstantPlan(ReadFloat(value, at.Owner.Path, at.Label));
        if (type == typeof(double)) return new ConstantPlan(ReadDouble(value, at.Owner.Path, at.Label));
        if (type == typeof(bool)) return new ConstantPlan(ReadBool(value, at.Owner.Path, at.Label));
        if (type == typeof(string)) return new ConstantPlan(ReadString(value, at.Owner.Path, at.Label));
        if (type.IsEnum) return new ConstantPlan(ReadEnum(value, type, at));
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(value, at.Owner.Path, at.Label, 2, 2);
            return new ConstantPlan(new Vector2(f[0], f[1]));
        }
        // Two numbers are enough: [3, 4] gives (3, 4, 0).
        if (type == typeof(Vector3)) return new ConstantPlan(ReadVector3(value, at.Owner.Path, at.Label, 0f));
        if (type == typeof(Color)) return new ConstantPlan(ReadColor(value, at));
        if (type == typeof(ITemplate) || type == typeof(JsonTemplate)) return new ConstantPlan(ReadTemplate(value, at));
        // Must stand before IsPlainType, or a component class could be filled in as a new plain
        // object instead of pointing at one in the tree. Interface types not handled above are
        // taken as component references too, so an IList<T> field is not read as a list.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return ReadReference(value, type, at);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Only one-dimensional arrays pass. A jagged int[][] works, because its element type
            // int[] comes back through Convert, while int[,] is refused.
            if (type.GetArrayRank() != 1) throw Error(at, $"fields of type {TypeName(type)} cannot be set from a template");
            return new ArrayPlan(element, ReadItems(value, element, at));
        }
        // Matches List<T> itself and not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new ListPlan(type, ReadItems(value, type.GetGenericArguments()[0], at));
        if (IsPlainType(type)) return ReadObject(value, type, at);
        throw Error(at, $"fields of type {TypeName(type)} cannot be set from a template");
    }

    /// <summary>
    /// The JSON element belongs to a document that is disposed after parsing, so a converter must
    /// read what it needs and not keep the element. A TemplateException passes through untouched
    /// since it can already carry its own place; other exceptions are wrapped with this field's
    /// place.
    /// </summary>
    private object RunConverter(Func<JsonElement, ConvertContext, object> converter, JsonElement value, Type type, in FieldContext at)
    {
        object? result;
        try { result = converter(value, new ConvertContext(content, type, file, at.Owner.Path, at.Label)); }
        catch (TemplateException) { throw; }
        catch (Exception e) { throw Error(at, $"cannot read a {type.Name}: {e.Message}", e); }
        // Checked here so that a bad converter is reported against the template field, not later
        // when the value is assigned.
        if (result == null || !type.IsInstanceOfType(result))
            throw Error(at, $"the converter for {type.Name} returned {(result == null ? "null" : "a " + result.GetType().Name)}");
        return result;
    }

    /// <summary>
    /// Gives one plan per element in JSON order; an empty array gives an empty result, not null.
    /// </summary>
    private ValuePlan[] ReadItems(JsonElement value, Type element, in FieldContext at)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(at, $"expected an array, got {Describe(value)}");
        var items = new ValuePlan[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = Convert(item, element, at.Then($"[{i}]"));
            i++;
        }
        return items;
    }

    /// <summary>
    /// Fields missing from the JSON get no entry in the plan, and the given ones keep their order
    /// in the file.
    /// </summary>
    private ValuePlan ReadObject(JsonElement value, Type type, in FieldContext at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error(at, $"expected an object of {type.Name} fields, got {Describe(value)}");
        // Structs skip this test: reflection reports no parameterless constructor for a struct
        // that declares none, although a default value can still be made.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw Error(at, $"{type.Name} needs a public parameterless constructor to be made from a template");
        var members = MemberTable.For(type);
        var fields = new List<(TemplateMember, ValuePlan)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            var inner = at.Then("." + property.Name);
            // Enumerating a JsonElement yields repeated names one by one, so duplicates have to be
            // caught here. The comparison is case-sensitive.
            if (!seen.Add(property.Name)) throw Error(inner, "the field is given twice");
            if (!members.TryGetValue(property.Name, out var member))
                throw Error(inner, UnknownField(type, property.Name, members));
            fields.Add((member, Convert(property.Value, member.Type, inner)));
        }
        return new ObjectPlan(type, fields.ToArray());
    }

    /// <summary>
    /// Stores the target as an offset from the owner's index. With the owner at 2 and the target at
    /// 5 the offset is 3; the root seen from that owner is -2, and the owner itself is 0. When the
    /// template is placed in a larger tree, its copied nodes stay together in pre-order and extra
    /// children follow them, so the offsets still hold after renumbering.
    /// </summary>
    private ValuePlan ReadReference(JsonElement value, Type type, in FieldContext at)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var refJson))
            throw Error(at, $"expected a reference {{\"ref\": \"Child/Path\"}} to a {type.Name}, got {Describe(value)}");
        string? componentName = null;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name == "ref") continue;
            // A second "component", or one that is not a string, fails this test and drops to the
            // error below.
            if (property.Name == "component" && property.Value.ValueKind == JsonValueKind.String && componentName == null)
            {
                componentName = property.Value.GetString();
                continue;
            }
            throw Error(at, $"a reference has \"ref\" and, for a component, \"component\"; \"{property.Name}\" is not allowed here");
        }
        string path = ReadString(refJson, at.Owner.Path, at.Label);
        // The path starts at the root of the file being parsed, not at the owner, which serves
        // only to locate errors. This holds for values inside overrides as well.
        var target = ResolvePath(root, path, at.Owner, at.Label);

        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (componentName != null) throw Error(at, $"\"component\" needs a component field, not a {type.Name}");
            // The second argument is a marker for the object or its transform here, and a position
            // in the target's Components in the return at the end.
            return new ReferencePlan(target.Index - at.Owner.Index,
                type == typeof(GameObject) ? ReferencePlan.GameObjectTarget : ReferencePlan.TransformTarget);
        }
        var wanted = type;
        if (componentName != null)
        {
            wanted = ComponentType(componentName, at.Owner.Path, at.Label);
            // The named type must fit the field. For a field of an interface type, "component"
            // picks out one implementing class when several components would match.
            if (!type.IsAssignableFrom(wanted)) throw Error(at, $"a {wanted.Name} is not a {type.Name}");
        }
        // The index stays valid when this template is placed elsewhere, because a placement adds
        // its components after the copied ones.
        int index = SingleComponent(target, wanted, at.Owner, at.Label, named: componentName != null);
        return new ReferencePlan(target.Index - at.Owner.Index, index);
    }

    /// <summary>
    /// The template is looked up while parsing, so a missing file is reported at the field that
    /// names it and not when the field is first used.
    /// </summary>
    private JsonTemplate ReadTemplate(JsonElement value, in FieldContext at)
    {
        // The kind test must come first, as TryGetProperty and CountProperties both need an
        // object.
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("template", out var pathJson) || CountProperties(value) != 1)
            throw Error(at, $"expected {{\"template\": \"content/path\"}}, got {Describe(value)}");
        string path = ReadString(pathJson, at.Owner.Path, at.Label);
        var store = RequireContent(path, at.Owner.Path, at.Label);
        if (ContentStore.PathProblem(path) is { } problem) throw Error(at, problem);
        try
        {
            // A template still loading is fine here: a field only names it, it does not contain it.
            if (store.TryGetCached(path, out var cached)) return cached;
            if (!store.Exists(path)) throw Error(at, $"no template \"{path}\" ({store.GetTemplateFile(path)} does not exist)");
            return store.LoadTemplate(path);
        }
        catch (TemplateException e) when (e.File != file)
        {
            // Only errors from another file get here; those about this field already name this
            // file. The inner file, object path and field are kept, and the reason gains a note on
            // who named the template.
            throw new TemplateException(e.File, e.ObjectPath, e.Field, $"{e.Reason} (named by {at.Label} at {at.Owner.Path} in {file})", e);
        }
    }

    private object ReadEnum(JsonElement value, Type type, in FieldContext at)
    {
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // With members valued 1 and 4, an array naming both gives 0 | 1 | 4 = 5, and an empty
        // array gives 0. An enum without the Flags attribute falls through, and its array is
        // refused by ReadEnumName.
        if (flags && value.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            int i = 0;
            foreach (var item in value.EnumerateArray())
                bits |= System.Convert.ToUInt64(ReadEnumName(item, type, names, at.Then($"[{i++}]")));
            return Enum.ToObject(type, bits);
        }
        return ReadEnumName(value, type, names, at);
    }

    private object ReadEnumName(JsonElement value, Type type, string[] names, in FieldContext at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            // The name is looked up first because Enum.Parse alone would also take numeric text
            // such as "3" and comma-separated lists.
            if (Array.IndexOf(names, name) >= 0) return Enum.Parse(type, name, ignoreCase: false);
            throw Error(at, $"\"{name}\" is not a {type.Name} (valid: {string.Join(", ", names)})");
        }
        throw Error(at, $"expected a {type.Name} name ({string.Join(", ", names)}), got {Describe(value)}");
    }

    private Color ReadColor(JsonElement value, in FieldContext at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            // The leading '#' is demanded here, whatever else the hex parser might accept.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var parsed)) return parsed;
            throw Error(at, $"\"{text}\" is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1");
        }
        var f = ReadFloats(value, at.Owner.Path, at.Label, 3, 4);
        foreach (var channel in f)
            if (channel < 0f || channel > 1f) throw Error(at, $"colour channels are 0..1, got {channel}");
        // Three channels mean opaque: [1, 0, 0] gets an alpha of 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private long ReadLong(JsonElement value, in FieldContext at)
    {
        // TryGetInt64 is false for a fraction or a value beyond the type, so 1.5 is refused and
        // not rounded.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long v)) return v;
        throw Error(at, $"expected an integer, got {Describe(value)}");
    }

    private int ReadInt(JsonElement value, string where, string field)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v)) return v;
        throw new TemplateException(file, where, field, $"expected an integer, got {Describe(value)}");
    }

    private float ReadFloat(JsonElement value, string where, string field)
    {
        double d = ReadDouble(value, where, field);
        // Reading as double first lets a number such as 1e39 be reported; a direct cast to float
        // would turn it into infinity.
        if (Math.Abs(d) > float.MaxValue) throw new TemplateException(file, where, field, $"{d} is out of range");
        return (float)d;
    }

    private double ReadDouble(JsonElement value, string where, string field)
    {
        // The finite test refuses a literal such as 1e999, which can parse to infinity.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double v) && double.IsFinite(v)) return v;
        throw new TemplateException(file, where, field, $"expected a number, got {Describe(value)}");
    }

    private bool ReadBool(JsonElement value, string where, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TemplateException(file, where, field, $"expected true or false, got {Describe(value)}"),
    };

    private string ReadString(JsonElement value, string where, string field)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        throw new TemplateException(file, where, field, $"expected a string, got {Describe(value)}");
    }

    /// <summary>[x, y] or [x, y, z]; a missing z takes <paramref name="defaultZ"/>.</summary>
    private Vector3 ReadVector3(JsonElement value, string where, string field, float defaultZ, int minCount = 2)
    {
        // With the default minimum of 2 and a defaultZ of 1, [2, 3] gives (2, 3, 1). A minCount of
        // 3 makes z compulsory and leaves defaultZ unused.
        var f = ReadFloats(value, where, field, minCount, 3);
        return new Vector3(f[0], f[1], f.Length == 3 ? f[2] : defaultZ);
    }

    private float[] ReadFloats(JsonElement value, string where, string field, int min, int max)
    {
        string expected = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (value.ValueKind != JsonValueKind.Array)
            throw new TemplateException(file, where, field, $"expected an array of {expected}, got {Describe(value)}");
        int count = value.GetArrayLength();
        if (count < min || count > max)
            throw new TemplateException(file, where, field, $"expected an array of {expected}, got {count}");
        var result = new float[count];
        int i = 0;
        // The index on the left is evaluated before the call on the right, so i has already moved
        // on: the first item goes to result[0] while i is 1, and i - 1 gives the label "[0]".
        foreach (var item in value.EnumerateArray()) result[i++] = ReadFloat(item, where, $"{field}[{i - 1}]");
        return result;
    }

    /// <summary>
    /// Counts repeated names separately, so an object with "template" given twice counts 2 and
    /// fails the caller's test for exactly one.
    /// </summary>
    private static int CountProperties(JsonElement value)
    {
        int n = 0;
        foreach (var _ in value.EnumerateObject()) n++;
        return n;
    }

    /// <summary>
    /// The last gate before a type is filled field by field. The namespace test keeps out library
    /// types such as decimal, DateTime and Dictionary; a type with no namespace passes.
    /// </summary>
    private static bool IsPlainType(Type type) =>
        !type.IsAbstract && !type.IsPrimitive && !type.IsPointer && !type.IsByRef && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private static string KindName(Type type) =>
        type == typeof(int) || type == typeof(long) ? "integer"
        : type == typeof(float) || type == typeof(double) ? "number"
        : type == typeof(bool) ? "true or false"
        : type.Name;

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => "an object",
    };
}
