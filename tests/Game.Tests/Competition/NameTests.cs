/*
 * Checks the dealing, wrapping and shuffling of names in RandomAINameManager, which keeps its
 * lists and one read position in static state. That state outlives a test, so the constructor,
 * which xUnit runs before each test, puts the built-in lists back. The collection attribute keeps
 * these tests from running in parallel with others in the same collection that draw on the same
 * position.
 */
using HVGameplay;

namespace Searchlight.Game.Tests.Competition;

[Collection(AINamesCollection.Name)]
public class NameTests
{
    public NameTests() => RandomAINameManager.ResetToBuiltIn();

    [Fact]
    public void The_built_in_lists_have_their_sizes_and_deal_in_order_from_one_shared_position()
    {
        Assert.Equal(455, RandomAINameManager.NameCount);
        Assert.Equal(271, RandomAINameManager.RestrictedNameCount);
        var main = Enumerable.Range(0, 455).Select(_ => RandomAINameManager.GetRandomName()).ToList();
        Assert.Equal(["Aiden", "Alex", "Alexander"], main.Take(3));
        // 455 entries hold 386 different names, so 69 entries are repeats and one pass can deal
        // the same name twice.
        Assert.Equal(386, main.Distinct().Count());
        // The 456th name is the first again.
        Assert.Equal("Aiden", RandomAINameManager.GetRandomName());
        // The shared position: a restricted read continues where the main list stopped.
        Assert.Equal("Alex", RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void The_restricted_list_is_latin_only_and_wraps_after_its_last_name()
    {
        // 270 reads leave the position on the last of the 271 entries; the read after them returns
        // that entry and wraps the position to 0.
        var names = Enumerable.Range(0, 270).Select(_ => RandomAINameManager.GetRandomNameRestricted()).ToList();
        Assert.All(names, n => Assert.All(n, c => Assert.True(c < 0x250, $"'{n}' is not Latin")));
        string last = RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(0, RandomAINameManager.CurrentIndex);
        Assert.Equal("Basil", last);
        Assert.Equal("Aiden", RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void A_position_past_a_shorter_or_emptied_list_still_answers_without_failing()
    {
        // Moves the shared position to 300, beyond the 271 restricted entries. The restricted read
        // then answers with its first name.
        for (int i = 0; i < 300; i++)
        {
            RandomAINameManager.GetRandomName();
        }
        Assert.Equal("Aiden", RandomAINameManager.GetRandomNameRestricted());
        RandomAINameManager.ClearNonRestriced();
        Assert.Equal("", RandomAINameManager.GetRandomName());
        RandomAINameManager.AddName("Solo", includeRestricted: false);
        Assert.Equal("Solo", RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void The_same_positive_seed_gives_the_same_order_and_a_zero_seed_shuffles_on()
    {
        RandomAINameManager.ShuffleList(42);
        var first = Enumerable.Range(0, 20).Select(_ => RandomAINameManager.GetRandomName()).ToList();
        RandomAINameManager.ResetToBuiltIn();
        RandomAINameManager.ShuffleList(42);
        var again = Enumerable.Range(0, 20).Select(_ => RandomAINameManager.GetRandomName()).ToList();
        Assert.Equal(first, again);
        // Without this check, a shuffle that did nothing would pass the comparison above.
        Assert.NotEqual(["Aiden", "Alex", "Alexander"], first.Take(3));

        RandomAINameManager.ResetToBuiltIn();
        RandomAINameManager.ShuffleList(42);
        RandomAINameManager.ShuffleList(0);
        var reshuffled = Enumerable.Range(0, 20).Select(_ => RandomAINameManager.GetRandomName()).ToList();
        Assert.NotEqual(first, reshuffled);
    }
}
