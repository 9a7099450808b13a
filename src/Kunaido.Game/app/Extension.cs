using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kunaido.Game.App;

/// <summary>Stateless helpers shared by the game: number formatting, screen tests, tree searches, conversions.</summary>
public static partial class Extension
{
    public static float FDHRatio = 0f;

    /// <summary>Column width of the waveform picture.</summary>
    public static float error = 1f;

    /// <summary>The last result of <see cref="IsOutsideScreen"/> on this thread.</summary>
    // Per thread: worlds stepped side by side must not read each other's last result.
    [ThreadStatic] public static Vector2 vector2;

    /// <summary>Scratch point of the rectangle tests, on this thread.</summary>
    [ThreadStatic] public static Vector2 localpoint;

    /// <summary>Thousands grouped by "." with no decimals: 1500 → "1.500", -1500 → "-1.500".</summary>
    public static string AddDot(int number)
    {
        // Built by hand so that the result never depends on the machine's culture data.
        long value = number;
        var digits = Math.Abs(value).ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (value < 0) sb.Append('-');
        int lead = digits.Length % 3;
        if (lead == 0) lead = 3;
        sb.Append(digits, 0, lead);
        for (int i = lead; i < digits.Length; i += 3) sb.Append('.').Append(digits, i, 3);
        return sb.ToString();
    }

    /// <summary>The absolute value zero-padded to <paramref name="stringlength"/> digits, "-" in front when negative.</summary>
    public static string ConvertToStt(int number, int stringlength)
    {
        long value = number;
        var digits = Math.Abs(value).ToString(CultureInfo.InvariantCulture);
        if (digits.Length < stringlength) digits = new string('0', stringlength - digits.Length) + digits;
        return value < 0 ? "-" + digits : digits;
    }

    public static bool Inside(float v, float from, float to) => from < v && v <= to;

    /// <summary>x = 1 when the point is within the side margins' danger zone, y = 1 for top/bottom.</summary>
    public static Vector2 IsOutsideScreen(Transform transform, Camera cam)
    {
        var p = cam.WorldToScreenPoint(transform.position);
        float x = p.X < 400 || p.X > cam.pixelWidth - 500 ? 1 : 0;
        float y = p.Y < 200 || p.Y > cam.pixelHeight - 540 ? 1 : 0;
        vector2 = new Vector2(x, y);
        return vector2;
    }

    public static bool IsInsideArea(Vector2 target, Vector2 areaCenter, Vector2 areaSize) =>
        MathF.Abs(target.X - areaCenter.X) < MathF.Abs(areaSize.X) * 0.5f &&
        MathF.Abs(target.Y - areaCenter.Y) < MathF.Abs(areaSize.Y) * 0.5f;

    /// <summary>The pointer as a world point at the screen depth of the target (or of its x, y and <paramref name="z"/>).</summary>
    public static Vector3 GetMouseWorldPos(Transform target, float? z = null)
    {
        var p = target.position;
        return GetMouseWorldPos(z is float depth ? new Vector3(p.X, p.Y, depth) : p);
    }

    public static Vector3 GetMouseWorldPos(Vector3 pos)
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        var cam = world.FindMainCamera() ?? throw new InvalidOperationException("no main camera");
        var depth = cam.WorldToScreenPoint(pos).Z;
        var mouse = world.Input.mousePosition;
        return cam.ScreenToWorldPoint(new Vector3(mouse, depth));
    }

    public static void LoadScene(int scene) =>
        (World.Current ?? throw new InvalidOperationException("no running world")).Scenes.LoadScene(scene);

    public static void SetLayerToEntireObject(Transform target, int layer)
    {
        target.gameObject.layer = layer;
        for (int i = 0; i < target.childCount; i++) SetLayerToEntireObject(target.GetChild(i), layer);
    }

    public static float[] ToFloatArray(string myString) =>
        Split(myString).Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Whole numbers separated by ","; a piece that is not a number throws <see cref="FormatException"/>.</summary>
    public static int[] ToIntegerArray(string myString) =>
        Split(myString).Select(p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    private static string[] Split(string text) => text.Replace("\"", "").Split(',');

    public static bool Contains<T>(T?[] array, T item)
    {
        foreach (var e in array)
            if (e != null && e.Equals(item)) return true;
        return false;
    }

    public static Pair<T1, T2>? Get<T1, T2>(List<Pair<T1, T2>> list, T1 v)
    {
        foreach (var p in list)
            if (EqualityComparer<T1>.Default.Equals(p.t1, v)) return p;
        return null;
    }

    /// <summary>
    /// A deep copy through a JSON round trip of public fields and properties. A general binary object
    /// serializer is deliberately not used: it can rebuild arbitrary types from its input.
    /// </summary>
    public static T DeepClone<T>(T obj)
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        var json = JsonSerializer.SerializeToUtf8Bytes(obj, options);
        return JsonSerializer.Deserialize<T>(json, options)!;
    }

    /// <summary>The component on the transform itself, else the first depth-first among its children, inactive included.</summary>
    public static T? GetComponentEvenInHiddenChildren<T>(Transform transform) where T : class =>
        transform.gameObject.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>The transform's own component (if any), then each child's subtree in order, inactive included.</summary>
    public static List<T> GetComponentsInAllChildren<T>(Transform transform) where T : class
    {
        var list = new List<T>();
        Collect(transform, list);
        return list;
    }

    private static void Collect<T>(Transform t, List<T> list) where T : class
    {
        var own = t.gameObject.GetComponent<T>();
        if (own != null) list.Add(own);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list);
    }

    public static T? GetTInParent<T>(Transform? transform) where T : class =>
        transform?.gameObject.GetComponentInParent<T>(includeInactive: true);

    public static string NumbersToString<T>(T[]? array) =>
        array == null || array.Length == 0 ? "" : string.Join(",", array.Select(e => e?.ToString() ?? ""));

    /// <summary>Parses an enumeration name, ignoring case; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, value?.Trim(), StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        throw new ArgumentException($"'{value}' is not a name of {typeof(T).Name}", nameof(value));
    }

    public static void Swap<T>(IList<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    public static T[] ToReverseArray<T>(IList<T> list)
    {
        var result = new T[list.Count];
        for (int i = 0; i < result.Length; i++) result[i] = list[list.Count - 1 - i];
        return result;
    }
}
