/*
 * Tests the parts of the desktop program that work without a window or a graphics device. The font
 * tests measure with a font found on the machine and then follow the measurer through
 * InstallTextMeasurer into a wrapped label. The effect tests go from a shader name to its surface
 * kind and from a material to the vectors its shader receives, written in the order of the
 * effect's property table. The remaining two check the row order of texture uploads and the frame
 * time figures.
 */
using Searchlight.Desktop;
using Searchlight.Desktop.Bench;
using Searchlight.Desktop.Drawing;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Desktop.Drawing.Text;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The desktop's pure pieces: text measuring with the real font, the effect binding table, texture row order, timings.</summary>
public class DesktopLogicTests
{
    /// <summary>
    /// Without a font on the machine the test fails with a message that says so, instead of passing
    /// unseen.
    /// </summary>
    private static FontTextMeasurer Measurer()
    {
        var fonts = FontSet.FromSystem();
        Assert.True(fonts != null, "no TrueType font on this machine (the CI installs fonts-dejavu-core)");
        return new FontTextMeasurer(fonts);
    }

    [Fact]
    public void TheRealFontMeasuresByGlyphAndScalesWithSize()
    {
        var m = Measurer();

        Assert.True(m.MeasureWidth("WWWW", 40f, false) > 2f * m.MeasureWidth("iiii", 40f, false));
        // Widths grow in proportion to the size, so doubling 20 to 40 doubles the width.
        Assert.Equal(2f * m.MeasureWidth("Searchlight", 20f, false), m.MeasureWidth("Searchlight", 40f, false), 3);
        // Glyph widths simply add up: no spacing adjustment between "b" and "c" may make the
        // joined text differ from its halves.
        Assert.Equal(m.MeasureWidth("ab", 30f, false) + m.MeasureWidth("cd", 30f, false), m.MeasureWidth("abcd", 30f, false), 3);
        Assert.True(m.MeasureWidth("PATROL", 40f, true) > m.MeasureWidth("PATROL", 40f, false));
        Assert.Equal(0f, m.MeasureWidth("", 40f, false));
        // The line height is 1.2 times the size: 40 gives 48.
        Assert.Equal(48f, m.LineHeight(40f), 3);
    }

    [Fact]
    public void ProgramInstallsTheFontMeasurerSoTextLaysOutWithIt()
    {
        var host = new HeadlessHost(540, 960);
        Program.InstallTextMeasurer(host.World);
        var measurer = Assert.IsType<FontTextMeasurer>(UiContext.Of(host.World).TextMeasurer);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label", canvas.Transform).AddComponent<Text>(t =>
        {
            t.Value = "Wide words wrap";
            t.FontSize = 40f;
            t.Wrap = true;
        });
        // One unit wider than "Wide words" needs, so rounding can't break the first line, yet too
        // narrow for the third word. The width comes from the same measurer the layout uses, so
        // the test holds for whichever font is found.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(measurer.MeasureWidth("Wide words", 40f, false) + 1f, 200f);
        host.Step();

        var lines = label.Layout.Lines;
        Assert.Equal(["Wide words", "wrap"], lines.Select(l => l.Text));
        Assert.Equal(measurer.MeasureWidth("wrap", 40f, false), lines[1].Width, 3);
    }

    /// <summary>
    /// A missing or empty name counts as known and means Lit. Names are matched by exact case, so
    /// "searchlight/beam" is unknown and falls back to Lit, with the flag telling the caller.
    /// </summary>
    public static TheoryData<string?, string, bool> ShaderNames => new()
    {
        { "Lit", nameof(SurfaceKind.Lit), true },
        { "Unlit", nameof(SurfaceKind.Unlit), true },
        { null, nameof(SurfaceKind.Lit), true },
        { "", nameof(SurfaceKind.Lit), true },
        { "Searchlight/RadialFill", nameof(SurfaceKind.RadialFill), true },
        { "Searchlight/Beam", nameof(SurfaceKind.Beam), true },
        { "searchlight/beam", nameof(SurfaceKind.Lit), false },
        { "Custom/Water", nameof(SurfaceKind.Lit), false },
    };

    [Theory]
    [MemberData(nameof(ShaderNames))]
    public void ShaderNamesPickTheirSurfaceAndUnknownOnesFallBackToLit(string? name, string kind, bool known)
    {
        Assert.Equal(kind, EffectCatalog.KindOf(name, out bool isKnown).ToString());
        Assert.Equal(known, isKnown);
    }

    [Fact]
    public void RadialFillBindsItsPropertiesInTableOrderWithDefaultsForMissingOnes()
    {
        var material = new Material("Fill", Color.White, EffectCatalog.RadialFillName);
        material.SetFloat("_fillAmount", 1.7f);
        material.SetColor("_mainColor", new Color(0.2f, 0.8f, 0.1f, 0.9f));
        // One slot for each property of the effect, filled in table order; a single number such as
        // the fill amount goes into X.
        var values = new System.Numerics.Vector4[3];

        EffectCatalog.Bind(EffectCatalog.RadialFill, material, values);

        Assert.Equal(["fillAmount", "mainColor", "rimColor"], EffectCatalog.RadialFill.Properties.Select(p => p.Uniform));
        Assert.Equal(1f, values[0].X); // clamped to a full meter
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.8f, 0.1f, 0.9f), values[1]);
        // The material never set a rim colour, so the slot holds the table's default and not what
        // was in the array.
        Assert.Equal(EffectCatalog.RadialFill.Properties[2].Default, values[2]);

        // The lower end of the clamp: -3 becomes 0, as 1.7 became 1 above.
        material.SetFloat("_fillAmount", -3f);
        EffectCatalog.Bind(EffectCatalog.RadialFill, material, values);
        Assert.Equal(0f, values[0].X);
    }

    [Fact]
    public void BeamReadsTheMainColourThroughBaseColor()
    {
        var material = new Material("Beam", new Color(1f, 0.5f, 0.25f, 0.3f), EffectCatalog.BeamName);
        var values = new System.Numerics.Vector4[1];

        EffectCatalog.Bind(EffectCatalog.Beam, material, values);
        Assert.Equal(new System.Numerics.Vector4(1f, 0.5f, 0.25f, 0.3f), values[0]);

        // Setting "_BaseColor" replaces the colour given to the constructor, so the two are one
        // value under two ways in.
        material.SetColor("_BaseColor", new Color(0f, 1f, 0f, 0.1f));
        EffectCatalog.Bind(EffectCatalog.Beam, material, values);
        Assert.Equal(new System.Numerics.Vector4(0f, 1f, 0f, 0.1f), values[0]);
        // The array has one slot and the radial fill needs three, so Bind refuses it.
        Assert.Throws<ArgumentException>(() => EffectCatalog.Bind(EffectCatalog.RadialFill, material, values));
    }

    [Fact]
    public void TextureRowsAreFlippedToTopRowFirst()
    {
        var texture = new Texture2D(2, 3, Color.Black);
        texture.SetPixel(0, 0, Color.Red);   // bottom left
        texture.SetPixel(1, 2, Color.Blue);  // top right
        // Four bytes a pixel make rows of 8 bytes and 24 in all. The texture counts y from the
        // bottom, so blue at (1, 2) lands in the first row at bytes 4 to 7, and red at (0, 0) in
        // the last row at bytes 16 to 19.
        var target = new byte[2 * 3 * 4];

        TextureCache.FlipRows(texture.Pixels, target, 2 * 4, 3);

        Assert.Equal([0, 0, 255, 255], target[4..8]);            // top row, right pixel
        Assert.Equal([255, 0, 0, 255], target[(2 * 2 * 4)..(2 * 2 * 4 + 4)]); // bottom row, left pixel
    }

    [Fact]
    public void TimingsGiveMeanAndNearestRankP95()
    {
        // The values 1 to 100 add up to 5050, so the mean is 50.5. The nearest rank for 95 % of
        // 100 values is the 95th, which is 95 itself and not a value between two. With no values
        // the result is 0 rather than an error.
        var timings = new FrameTimings();
        for (int i = 1; i <= 100; i++)
        {
            timings.Add(i);
        }
        Assert.Equal(50.5, timings.Mean, 6);
        Assert.Equal(95.0, timings.P95);
        Assert.Equal(0.0, new FrameTimings().P95);
    }
}
