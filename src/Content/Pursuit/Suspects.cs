/*
 * Holds a fixed table of suspects and turns a seed into one of them. Register builds an asset for
 * each table row and stores it under its index; For later hashes a seed to an index and loads that
 * asset, building one on the spot if the store has none. Registration is therefore optional, but
 * it spares painting a mugshot on each lookup. The car template calls IndexFor with the same seed
 * to choose the figure's shirt, so both sides depend on the same index.
 */
using Searchlight.Engine;
using static OptionSeverity;

namespace Searchlight.Content.Pursuit;

/// <summary>The suspects a stage's car may carry: a name, a mugshot painted in code and three to five graded clues.</summary>
public static class Suspects
{
    public const string PathPrefix = "Suspects/";

    /// <summary>
    /// Skin tones. Static fields initialise in textual order, so the colours here and below must
    /// stay above s_entries, which reads them; moved after it, they would still be unset when the
    /// table is built.
    /// </summary>
    private static readonly Color Pale = Color.FromHex("#F1C9A5");
    private static readonly Color Fair = Color.FromHex("#E0AC84");
    private static readonly Color Olive = Color.FromHex("#C68E5E");
    private static readonly Color Tan = Color.FromHex("#A86F45");
    private static readonly Color Brown = Color.FromHex("#7D4E2D");
    private static readonly Color Dark = Color.FromHex("#5A3720");

    /// <summary>
    /// Hair colours. Bald entries pass one too, because the look takes it by position.
    /// </summary>
    private static readonly Color Black = Color.FromHex("#1C1A19");
    private static readonly Color DarkBrown = Color.FromHex("#3B2718");
    private static readonly Color Auburn = Color.FromHex("#7A3B1E");
    private static readonly Color Blond = Color.FromHex("#D9B45A");
    private static readonly Color Grey = Color.FromHex("#9A9A9A");
    private static readonly Color Dyed = Color.FromHex("#3FA7D6");

    /// <summary>
    /// Eye colours; BrownEye is kept apart from the skin tone Brown.
    /// </summary>
    private static readonly Color Blue = Color.FromHex("#3B6EA8");
    private static readonly Color Green = Color.FromHex("#4C7A3A");
    private static readonly Color Hazel = Color.FromHex("#8A6A2F");
    private static readonly Color BrownEye = Color.FromHex("#4A2F1A");

    private sealed record Entry(string Name, MugshotLook Look, (string Text, OptionSeverity Severity)[] Clues);

    /// <summary>
    /// A row's position is its identity: it forms the resource path and is what a seed resolves to.
    /// Appending, removing or reordering rows changes which suspect a given seed yields, since the
    /// hash is reduced by the table's length. With these 14 rows, valid indices run from 0 to 13.
    /// </summary>
    private static readonly Entry[] s_entries =
    [
        new("Vince \"Tyres\" Malone",
            new(FaceShape.Square, Fair, HairStyle.Short, DarkBrown, BrownEye, Color.FromHex("#8E2B2B"), BrowTilt: 0.8f, MouthCurve: -1, Scar: true, Height: 0.85f),
            [("Stolen plates", RED), ("Armed", RED), ("Prior arrests", YELLOW), ("Lives with his mother", GREEN)]),
        new("Dana Whitlock",
            new(FaceShape.Oval, Pale, HairStyle.Long, Blond, Blue, Color.FromHex("#2F5E8C"), MouthCurve: 1, Height: 0.6f),
            [("Clean licence", GREEN), ("Late for work", GREEN), ("Speeding", YELLOW)]),
        new("Marcus Oyelaran",
            new(FaceShape.Round, Brown, HairStyle.Bald, Black, BrownEye, Color.FromHex("#3D3D3D"), Glasses: true, Beard: true, Height: 0.9f),
            [("Unpaid fines", YELLOW), ("Car reported stolen", RED), ("Runs a bakery", GREEN), ("No insurance", YELLOW)]),
        new("Lena Korhonen",
            new(FaceShape.Long, Pale, HairStyle.Bun, Auburn, Green, Color.FromHex("#5B3B73"), BrowTilt: 0.3f, Height: 0.7f),
            [("Fled a checkpoint", RED), ("Clean licence", GREEN), ("Tinted windows", YELLOW)]),
        new("Ray \"Ghost\" Dutton",
            new(FaceShape.Oval, Olive, HairStyle.Mohawk, Dyed, Hazel, Color.FromHex("#1E1E1E"), BrowTilt: 1f, MouthCurve: -1, Scar: true, Height: 0.75f),
            [("Gang tattoos", RED), ("Wanted in two states", RED), ("Armed", RED), ("Prior arrests", YELLOW), ("Owns a cat", GREEN)]),
        new("Priya Raman",
            new(FaceShape.Round, Tan, HairStyle.Long, Black, BrownEye, Color.FromHex("#C2833A"), MouthCurve: 1, Glasses: true, Height: 0.55f),
            [("Expired registration", YELLOW), ("Doctor on call", GREEN), ("Running red lights", YELLOW)]),
        new("Tommy Reyes",
            new(FaceShape.Square, Olive, HairStyle.Short, Black, BrownEye, Color.FromHex("#2E6B4F"), Cap: true, CapColor: Color.FromHex("#B8322F"), Height: 0.72f),
            [("Stolen plates", RED), ("Delivery driver", GREEN), ("Prior arrests", YELLOW), ("Speeding", YELLOW)]),
        new("Old Man Pettigrew",
            new(FaceShape.Long, Fair, HairStyle.Bald, Grey, Blue, Color.FromHex("#6E5A3C"), BrowTilt: -0.4f, Beard: true, Glasses: true, Height: 0.65f),
            [("Clean licence", GREEN), ("Forty years no claims", GREEN), ("Driving too slowly", YELLOW)]),
        new("Jada Brooks",
            new(FaceShape.Oval, Dark, HairStyle.Curly, Black, BrownEye, Color.FromHex("#D24D7A"), BrowTilt: 0.5f, Height: 0.68f),
            [("Armed", RED), ("Bank robbery suspect", RED), ("Clean licence", GREEN), ("Fake ID", YELLOW)]),
        new("Sergei Volkov",
            new(FaceShape.Square, Pale, HairStyle.Short, Blond, Blue, Color.FromHex("#202A44"), BrowTilt: 0.9f, MouthWidth: 0.22f, Scar: true, Height: 0.95f),
            [("Smuggling record", RED), ("Wanted abroad", RED), ("Prior arrests", YELLOW)]),
        new("Kenji Sato",
            new(FaceShape.Round, Fair, HairStyle.Short, Black, BrownEye, Color.FromHex("#4A7FB5"), MouthCurve: 1, Cap: true, CapColor: Color.FromHex("#2A2A2A"), Height: 0.62f),
            [("Late for work", GREEN), ("Illegal U-turn", YELLOW), ("Clean licence", GREEN), ("Phone at the wheel", YELLOW)]),
        new("Rosa Delgado",
            new(FaceShape.Long, Tan, HairStyle.Bun, DarkBrown, Hazel, Color.FromHex("#7A1F3D"), BrowTilt: 0.6f, MouthCurve: -1, Height: 0.66f),
            [("Car reported stolen", RED), ("Prior arrests", YELLOW), ("Fled a checkpoint", RED), ("Nurse", GREEN)]),
        new("Big Earl Haskins",
            new(FaceShape.Round, Pale, HairStyle.Curly, Auburn, Green, Color.FromHex("#3E5C2A"), Beard: true, MouthWidth: 0.34f, Height: 1f),
            [("Unpaid fines", YELLOW), ("Loud exhaust", GREEN), ("Drunk driving", RED)]),
        new("Nadia Haddad",
            new(FaceShape.Oval, Olive, HairStyle.Long, DarkBrown, Green, Color.FromHex("#28485E"), Glasses: true, Height: 0.58f),
            [("Clean licence", GREEN), ("Witness in a case", YELLOW), ("Speeding", YELLOW)]),
    ];

    public static int Count => s_entries.Length;

    /// <summary>A fresh asset for suspect <paramref name="index"/> (0-based), with its mugshot painted now.</summary>
    public static SuspectData Create(int index)
    {
        // An index outside the table throws here; IndexFor yields only valid ones.
        var e = s_entries[index];
        var data = new SuspectData { name = e.Name, mugshot = Mugshot.Paint(e.Name, e.Look) };
        foreach (var (text, severity) in e.Clues)
        {
            // Clues keep their table order in the asset.
            data.optionDatas.Add(new SuspectData.OptionData(text, severity));
        }
        return data;
    }

    /// <summary>The suspect for <paramref name="seed"/>: any integer, negatives too, picks one of them.</summary>
    public static int IndexFor(int seed) => (int)((uint)HashSeed(seed) % (uint)s_entries.Length);

    /// <summary>Registers every suspect under "Suspects/{index}".</summary>
    public static void Register(ResourceStore resources)
    {
        for (int i = 0; i < s_entries.Length; i++)
        {
            // Each mugshot is painted during this loop, so the painting cost for the whole table
            // falls at registration. The path must be formed exactly as in For, or lookups would
            // miss and build fresh assets instead.
            resources.Register(PathPrefix + i, Create(i));
        }
    }

    /// <summary>The registered asset for <paramref name="seed"/>, or a fresh one when none is registered.</summary>
    public static SuspectData For(int seed)
    {
        int index = IndexFor(seed);
        // The fallback paints a new mugshot and returns a separate asset on each call, so two
        // calls with one seed then give equal content but not the same object.
        return World.Current.Resources.Load<SuspectData>(PathPrefix + index) ?? Create(index);
    }

    // Spreads neighbouring seeds (consecutive stages) over different suspects.
    private static int HashSeed(int seed)
    {
        // The casts reinterpret the bits, so negative seeds are accepted, and the arithmetic
        // relies on uint multiplication wrapping around. Seed 0 stays 0 through each step and
        // picks row 0; seed 1 ends as 1561565218, which leaves remainder 10 and picks row 10.
        uint x = (uint)seed * 0x9E3779B1u;
        // In a product, low bits depend only on the low bits of the input, so the shifts fold high
        // bits down to where they also affect the remainder. Different seeds keep different
        // hashes, yet two of them, even neighbours, can still land on the same row.
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        // The result may be negative as an int; IndexFor casts it back to uint before taking the
        // remainder, which keeps the index from going below 0.
        return (int)x;
    }
}
