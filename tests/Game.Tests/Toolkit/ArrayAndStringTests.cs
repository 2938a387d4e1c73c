/*
 * Pins down what callers may rely on in the array helpers, the constant-case conversion, ForEach,
 * the field attribute lookup and the component search up the scene tree. For the array helpers the
 * key point is identity: some results are new arrays, some are the very array passed in, and the
 * tests hold both down. The tests share no state, and only the component search needs a
 * HeadlessHost, made before the first SceneObject.
 */
using System.Reflection;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class ArrayAndStringTests
{
    [Fact]
    public void Growing_and_finding()
    {
        string[] source = ["a", "b"];
        Assert.Equal(["a", "b", "c"], ArrayExt.Add(source, "c"));
        Assert.Equal(["a", "b", "c", "d"], ArrayExt.AddRange(source, ["c", "d"]));
        // Add and AddRange return new arrays, so the input must still hold two elements.
        Assert.Equal(["a", "b"], source);
        Assert.Equal(1, ArrayExt.IndexOf(["a", "b", "b"], "b"));
        Assert.Equal(-1, ArrayExt.IndexOf(source, "z"));
    }

    [Theory]
    [InlineData(1, new[] { 1, 0, 2, 3 })]
    [InlineData(-4, new[] { 0, 1, 2, 3 })]
    [InlineData(9, new[] { 1, 2, 0, 3 })] // clamped to the last index: the slot goes before the last element
    public void InsertAt_opens_a_default_slot_at_the_clamped_index(int index, int[] expected) =>
        Assert.Equal(expected, ArrayExt.InsertAt(new[] { 1, 2, 3 }, index));

    [Fact]
    public void Removing()
    {
        int[] source = [1, 2, 3, 2];
        Assert.Equal([1, 3, 2], ArrayExt.Remove(source, 2));
        // When the value is absent the same instance comes back, so a caller can't count on
        // getting a copy.
        Assert.Same(source, ArrayExt.Remove(source, 9));
        Assert.Equal([1, 2, 2], ArrayExt.RemoveAt(source, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayExt.RemoveAt(source, 4));
        Assert.Equal([3, 1, 2], ArrayExt.RemoveDuplicates([3, 1, 3, 2, 1, 2]));
        // An empty array has no last index to clamp to, so this throws. Assert.Throws wants
        // exactly ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => ArrayExt.InsertAt(Array.Empty<int>(), 0));
    }

    /// <summary>
    /// From index 3 only two elements remain, so a length of 10 becomes 2. A start at the end or a
    /// negative length gives an empty array, not an exception.
    /// </summary>
    [Theory]
    [InlineData(3, 10, new[] { 3, 4 })]
    [InlineData(1, 2, new[] { 1, 2 })]
    [InlineData(5, 3, new int[0])]
    [InlineData(0, -2, new int[0])]
    public void SubArray_cuts_the_length_at_the_end(int index, int length, int[] expected) =>
        Assert.Equal(expected, ArrayExt.SubArray(new[] { 0, 1, 2, 3, 4 }, index, length));

    [Fact]
    public void Swap_works_in_place_with_clamped_indices()
    {
        string[] source = ["a", "b", "c"];
        Assert.Same(source, ArrayExt.Swap(source, 0, 5));
        Assert.Equal(["c", "b", "a"], source);
        // The array is now c, b, a. Index -1 clamps to 0, so c and b change places.
        ArrayExt.Swap(source, -1, 1);
        Assert.Equal(["b", "c", "a"], source);
        Assert.Empty(ArrayExt.Swap(Array.Empty<string>(), 0, 1));
    }

    /// <summary>
    /// Runs of capitals aren't split, so HTTPRequest stays one word. Spaces vanish without leaving
    /// an underscore: the one in MAX_SPEEDVALUE comes from the capital S.
    /// </summary>
    [Theory]
    [InlineData("myFieldName", "MY_FIELD_NAME")]
    [InlineData("XMLData", "XMLDATA")]
    [InlineData("MyHTTPRequest", "MY_HTTPREQUEST")]
    [InlineData("speed", "SPEED")]
    [InlineData("max Speed  value", "MAX_SPEEDVALUE")]
    [InlineData("", "")]
    public void ConvertToConstCase(string input, string expected) => Assert.Equal(expected, StringUtils.ConvertToConstCase(input));

    [Fact]
    public void ForEach_visits_in_order()
    {
        var seen = new List<int>();
        new[] { 3, 1, 2 }.AsEnumerable().ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }

    private class MarkAttribute(string text) : Attribute
    {
        public string Text { get; } = text;
    }

    private sealed class SpecialMarkAttribute() : MarkAttribute("special");

#pragma warning disable CS0169, CS0649 // fields exist only to carry attributes
    private sealed class Marked
    {
        [SpecialMark]
        public int m_special;

        [System.ComponentModel.Description("plain")]
        public int m_plain;
    }
#pragma warning restore CS0169, CS0649

    [Fact]
    public void Field_attribute_lookup_includes_derived_attribute_types()
    {
        var special = typeof(Marked).GetField(nameof(Marked.m_special))!;
        var plain = typeof(Marked).GetField(nameof(Marked.m_plain))!;
        // The field carries only the derived attribute, yet asking for the base type finds it.
        Assert.Equal("special", FieldInfoExt.GetCustomAttribute<MarkAttribute>(special)!.Text);
        Assert.Null(FieldInfoExt.GetCustomAttribute<MarkAttribute>(plain));
    }

    [Fact]
    public void Component_in_self_or_nearest_parent()
    {
        _ = new HeadlessHost();
        var top = new SceneObject("top");
        var topCamera = top.AddComponent<Camera>();
        var middle = new SceneObject("middle", top.Transform);
        var middleCamera = middle.AddComponent<Camera>();
        var leaf = new SceneObject("leaf", middle.Transform);

        // leaf has no camera, so the search climbs and stops at middle, before it reaches top.
        Assert.Same(middleCamera, leaf.GetComponentInSelfOrFirstParent<Camera>());
        Assert.Same(topCamera, top.GetComponentInSelfOrFirstParent<Camera>());
        Assert.Null(leaf.GetComponentInSelfOrFirstParent<Light>());
    }
}
