/*
 * Checks the byte layout, version counter and bounds rules of a CPU-side texture by drawing into
 * small textures and reading single pixels back.
 */
namespace Searchlight.Engine.Tests.UI;

public class Texture2DTests
{
    [Fact]
    public void Pixels_are_stored_bottom_row_first_as_rgba_bytes_and_every_change_bumps_the_version()
    {
        var texture = new Texture2D(3, 2, Color.Black);
        int version = texture.Version;

        texture.SetPixel(2, 1, new Color(1, 0.5f, 0, 1));

        Assert.Equal(new Color(1, 128 / 255f, 0, 1), texture.GetPixel(2, 1));
        // Row 1, column 2 of a texture 3 wide is pixel 5, so its four bytes start at 20. Half
        // intensity is 127.5 and is stored as 128.
        Assert.Equal([255, 128, 0, 255], texture.Pixels.Slice((1 * 3 + 2) * 4, 4).ToArray());
        Assert.True(texture.Version > version);
    }

    [Fact]
    public void Shapes_are_clipped_to_the_texture_and_reads_outside_fail()
    {
        var texture = new Texture2D(8, 8, Color.Clear);

        // Starting at x = -4 with a width of 6, only columns 0 and 1 remain, and of the ten rows
        // only 6 and 7.
        texture.FillRect(-4, 6, 6, 10, Color.Red);
        texture.FillEllipse(4, 3, 2, 2, Color.Blue);
        // A write outside is ignored without an error, unlike the read of the same pixel below.
        texture.SetPixel(8, 0, Color.Green);

        Assert.Equal(Color.Red, texture.GetPixel(0, 7));
        Assert.Equal(Color.Red, texture.GetPixel(1, 6));
        Assert.Equal(Color.Clear, texture.GetPixel(2, 6));
        Assert.Equal(Color.Blue, texture.GetPixel(4, 3));
        Assert.Equal(Color.Blue, texture.GetPixel(3, 2));
        Assert.Equal(Color.Clear, texture.GetPixel(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(8, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
