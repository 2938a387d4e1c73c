using Searchlight.Desktop.Drawing.Text;

namespace Searchlight.EndToEnd.Tests;

/// <summary>Which glyph atlas text is drawn from while its size animates and once it settles.</summary>
public class AtlasSizePickerTests
{
    [Fact]
    public void A_passing_size_borrows_a_standard_atlas_and_a_lasting_one_gets_its_own()
    {
        var picker = new AtlasSizePicker();
        var made = new HashSet<int>();
        var picks = new List<int>();
        for (int frame = 0; frame < AtlasSizePicker.FramesBeforeExact + 2; frame++)
        {
            picker.BeginFrame();
            int pick = picker.Pick(37, made.Contains);
            made.Add(pick);
            picks.Add(pick);
        }

        Assert.All(picks.Take(AtlasSizePicker.FramesBeforeExact - 1), p => Assert.Equal(40, p));
        Assert.Equal(37, picks[^1]);
        Assert.Equal(new HashSet<int> { 40, 37 }, made);
    }

    [Fact]
    public void An_animated_size_makes_at_most_one_atlas_a_frame_and_only_standard_ones()
    {
        var picker = new AtlasSizePicker();
        var made = new HashSet<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            picker.BeginFrame();
            int before = made.Count;
            // A title popping in: a new size every frame, several texts at once.
            foreach (int size in new[] { 20 + frame * 3, 30 + frame * 3, 12 })
            {
                made.Add(picker.Pick(size, made.Contains));
            }
            Assert.True(made.Count - before <= 1, $"frame {frame} made {made.Count - before} atlases");
        }

        // The steady 12 px text got its own; the sizes that kept moving only ever borrowed standard ones.
        Assert.Contains(12, made);
        Assert.All(made, size => Assert.Contains(size, AtlasSizePicker.Steps));
    }

    [Fact]
    public void With_its_turn_taken_a_size_uses_the_nearest_atlas_there_is()
    {
        var picker = new AtlasSizePicker();
        picker.BeginFrame();
        var made = new HashSet<int> { 24, 64 };

        Assert.Equal(36, picker.Pick(33, made.Contains));   // its standard size, made now
        made.Add(36);
        Assert.Equal(64, picker.Pick(50, made.Contains));   // no second atlas this frame: the nearest above
        Assert.Equal(64, picker.Pick(200, made.Contains));  // nothing above: the largest below
        Assert.Equal(240, AtlasSizePicker.StepAtOrAbove(1000));
    }
}
