using Searchlight.Desktop.Drawing;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// A new city is shown only by a frame that uploaded nothing: the frame that pays for the uploads never pays for
/// the city's first draw too, and a city whose uploads never finish is shown after a few frames all the same.
/// </summary>
public class FreshCityGateTests
{
    [Theory]
    // One frame per entry: (all in view up, uploaded any) -> shown that frame.
    [InlineData("up,uploaded; up,none", "held,shown")]
    [InlineData("up,none", "shown")]
    [InlineData("short,uploaded; up,uploaded; up,none", "held,held,shown")]
    [InlineData("short,uploaded; short,uploaded; short,uploaded; short,uploaded", "held,held,held,shown")]
    public void TheCityShowsFromTheFirstFrameThatUploadsNothing(string frames, string expected)
    {
        var gate = new FreshCityGate(maxFrames: 4);
        var shown = frames.Split("; ").Select(frame =>
        {
            var parts = frame.Split(',');
            return gate.ShowAfter(1, inViewUp: parts[0] == "up", uploadedAny: parts[1] == "uploaded") ? "shown" : "held";
        });

        Assert.Equal(expected, string.Join(",", shown));
        Assert.False(gate.Holding(1));
    }

    [Fact]
    public void EachNewCityIsHeldAfreshWithItsOwnFrameCount()
    {
        var gate = new FreshCityGate(maxFrames: 2);
        Assert.False(gate.Holding(0));
        Assert.True(gate.Holding(1));
        Assert.False(gate.ShowAfter(1, inViewUp: false, uploadedAny: true));
        Assert.True(gate.ShowAfter(1, inViewUp: false, uploadedAny: true));

        // The next city's count starts at nothing: one held frame, not shown at once for the last city's frames.
        Assert.True(gate.Holding(2));
        Assert.False(gate.ShowAfter(2, inViewUp: true, uploadedAny: true));
        Assert.True(gate.ShowAfter(2, inViewUp: true, uploadedAny: false));
        Assert.False(gate.Holding(2));
    }
}
