namespace Kunaido.Engine.Physics;

/// <summary>
/// A set of layers as a bit mask (bit i = layer i). Converts to and from <see cref="int"/>, so masks
/// can be passed wherever a query takes an integer mask. Layer names are shared by every world.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    /// <summary>Every layer except "Ignore Raycast": what queries see when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    private const int IgnoreRaycastLayer = 2;

    /// <summary>Layers 0..5 are the engine's own; games name 6..31.</summary>
    public const int FirstUserLayer = 6;

    private static readonly object namesLock = new();
    private static readonly string[] names = CreateBuiltInNames();

    public LayerMask(int value) => this.value = value;

    public int value { get; }

    public bool Contains(int layer) => (uint)layer < LayerCount && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown or empty names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (namesLock)
        {
            for (int i = 0; i < LayerCount; i++)
                if (names[i] == layerName) return i;
        }
        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed layer or a number outside 0..31.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        lock (namesLock) return names[layer];
    }

    /// <summary>
    /// Names a game layer (6..31). Setting the same name again is a no-op; a name already used by
    /// another layer, or a second name for a layer, is refused so that masks built earlier stay right.
    /// </summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < FirstUserLayer || layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"game layers are {FirstUserLayer}..{LayerCount - 1}");
        if (string.IsNullOrWhiteSpace(layerName))
            throw new ArgumentException("a layer name must not be empty", nameof(layerName));
        lock (namesLock)
        {
            if (names[layer] == layerName) return;
            if (names[layer].Length > 0)
                throw new InvalidOperationException($"layer {layer} is already named \"{names[layer]}\"");
            for (int i = 0; i < LayerCount; i++)
                if (names[i] == layerName)
                    throw new InvalidOperationException($"the name \"{layerName}\" is already layer {i}");
            names[layer] = layerName;
        }
    }

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override string ToString() => $"LayerMask(0x{value:X8})";

    private static string[] CreateBuiltInNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[IgnoreRaycastLayer] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}
