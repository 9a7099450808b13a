/*
 * Pins down the static helpers that the game shares: number formatting, bounds tests, list and
 * string conversion, deep cloning and searches through the object tree. The cases lean towards the
 * edges, such as null, negative and unparsable input, since callers rely on what happens there.
 * Only the tree test needs a world; the others call the helpers directly.
 */
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public class ExtensionTests
{
    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so code that negates the number before
    /// grouping its digits fails the last case.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1500, "1.500")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-1500, "-1.500")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void AddDot_groups_thousands_by_threes_from_the_right(int number, string expected) =>
        Assert.Equal(expected, Extension.AddDot(number));

    /// <summary>
    /// The length is a minimum for the digits alone: -5 at length 2 gives "-05", and 123 is not cut
    /// short.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "05")]
    [InlineData(123, 2, "123")]
    [InlineData(0, 2, "00")]
    [InlineData(-5, 2, "-05")]
    [InlineData(7, 0, "7")]
    [InlineData(int.MinValue, 2, "-2147483648")]
    public void ConvertToStt_pads_the_digits_and_does_not_count_the_sign(int number, int length, string expected) =>
        Assert.Equal(expected, Extension.ConvertToStt(number, length));

    [Fact]
    public void Area_and_range_tests_use_strict_bounds_and_absolute_sizes()
    {
        // A negative size counts as its absolute value: -2 reaches 1 to either side of the centre,
        // so 0.9 is inside, while exactly 1 is outside.
        Assert.True(Extension.IsInsideArea(new Vector2(0.9f, 0), Vector2.Zero, new Vector2(-2, -2)));
        Assert.False(Extension.IsInsideArea(new Vector2(1f, 0), Vector2.Zero, new Vector2(2, 2)));
        Assert.True(Extension.Inside(1, 0, 1));
        Assert.False(Extension.Inside(0, 0, 1));
    }

    [Fact]
    public void Conversions_of_lists_and_strings()
    {
        // Quotes around an item are dropped before it is parsed, while an item that is no number
        // throws instead of being skipped.
        Assert.Equal(new[] { 1, 20, -3 }, Extension.ToIntegerArray("\"1\",20,-3"));
        Assert.Throws<FormatException>(() => Extension.ToIntegerArray("1,x"));
        Assert.Equal(new[] { 1.5f, -2f }, Extension.ToFloatArray("1.5,\"-2\""));
        Assert.Equal("7", Extension.NumbersToString(new[] { 7 }));
        // A null item leaves an empty place between the commas, so the positions hold; a null list
        // gives an empty string.
        Assert.Equal("a,,c", Extension.NumbersToString(new[] { "a", null, "c" }));
        Assert.Equal("", Extension.NumbersToString<int>(null));
        Assert.Equal(new[] { 3, 2, 1 }, Extension.ToReverseArray(new List<int> { 1, 2, 3 }));
        Assert.True(Extension.Contains(new string?[] { null, "b" }, "b"));
        Assert.False(Extension.Contains(new string?[] { null }, "a"));
        Assert.Equal(DayOfWeek.Monday, Extension.ParseEnum<DayOfWeek>("monday"));
        // Enum.Parse would take "1" as Monday, but this helper accepts names only, in either case.
        Assert.Throws<ArgumentException>(() => Extension.ParseEnum<DayOfWeek>("1"));
        var pairs = new List<Pair<int, string>> { new(1, "a"), new(2, "b"), new(2, "c") };
        // Two pairs share the key 2, and the first in list order wins.
        Assert.Equal("b", Extension.Get(pairs, 2)!.t2);
        Assert.Null(Extension.Get(pairs, 9));
        var dict = new MultiKeyDictionary<string, int, bool>();
        // Asking for an outer key that is missing answers false and does not throw; the indexer
        // below creates the inner dictionary on first use.
        Assert.False(dict.ContainsKey("a", 1));
        dict["a"][1] = true;
        Assert.True(dict.ContainsKey("a", 1));
    }

    public sealed class Record { public int coin; public List<int> owned = new(); }

    [Fact]
    public void DeepClone_copies_without_sharing()
    {
        var a = new Record { coin = 5, owned = { 1, 2 } };
        var b = Extension.DeepClone(a);
        // Growing the clone's list shows whether the two records share it.
        b.owned.Add(3);
        Assert.Equal(5, b.coin);
        Assert.Equal(new[] { 1, 2 }, a.owned);
    }

    private sealed class Mark : Component { }

    [Fact]
    public void Tree_searches_include_hidden_children_and_walk_up_to_the_root()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var hidden = world.CreateObject("hidden", root.transform);
        hidden.SetActive(false);
        var deep = world.CreateObject("deep", hidden.transform).AddComponent<Mark>();
        var sibling = world.CreateObject("sibling", root.transform).AddComponent<Mark>();
        Assert.Same(deep, Extension.GetComponentEvenInHiddenChildren<Mark>(root.transform));
        // The order is depth first: deep, under the first child, comes before sibling although it
        // lies a level lower.
        Assert.Equal(new[] { deep, sibling }, Extension.GetComponentsInAllChildren<Mark>(root.transform));
        // Root gets its Mark only now, so that the downward searches above had just two to find.
        var top = root.AddComponent<Mark>();
        Assert.Same(top, Extension.GetTInParent<Mark>(world.CreateObject("leaf", hidden.transform).transform));
        Assert.Null(Extension.GetTInParent<Mark>(null));
        Extension.SetLayerToEntireObject(root.transform, 9);
        Assert.Equal(9, deep.gameObject.layer);
    }
}
