using System.Text.Json;

namespace Kunaido.Engine.Templates;

/// <summary>
/// Parses template files: which component types they may name, how layer names map to numbers, and
/// how values of types the engine does not know (sprites, sounds) are read.
/// </summary>
public sealed class TemplateLoader
{
    private readonly Dictionary<Type, Func<JsonElement, ConvertContext, object>> converters = new();

    /// <summary>A loader that knows the engine's own components; add the game's with <see cref="ComponentRegistry.AddAssembly"/>.</summary>
    public TemplateLoader()
    {
        Components = new ComponentRegistry();
        Components.AddAssembly(typeof(Component).Assembly);
    }

    public TemplateLoader(ComponentRegistry components) => Components = components ?? throw new ArgumentNullException(nameof(components));

    public ComponentRegistry Components { get; }

    /// <summary>Maps a layer name written in a template to its number; -1 means no such layer.</summary>
    public Func<string, int> LayerFromName { get; set; } = _ => -1;

    /// <summary>
    /// Reads fields of exactly <paramref name="type"/> (and arrays and lists of it) with <paramref name="convert"/>.
    /// It runs once when the template loads and every copy shares its result, so return an immutable
    /// value or a shared asset. Throw <see cref="ConvertContext.Error"/> for a value it cannot read.
    /// </summary>
    public void AddConverter(Type type, Func<JsonElement, ConvertContext, object> convert)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(convert);
        if (!converters.TryAdd(type, convert)) throw new InvalidOperationException($"a converter for {type.FullName} is already added");
    }

    internal bool TryGetConverter(Type type, out Func<JsonElement, ConvertContext, object> convert) =>
        converters.TryGetValue(type, out convert!);

    /// <summary>
    /// Parses template text that is not in a content store. <paramref name="name"/> names it in messages;
    /// placed templates and template fields are loaded from <paramref name="content"/>.
    /// </summary>
    public JsonTemplate Parse(string json, string name, ContentStore? content = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var template = new JsonTemplate(name, name);
        TemplateParser.Parse(this, content, template, ContentStore.WithoutByteOrderMark(json));
        return template;
    }
}
