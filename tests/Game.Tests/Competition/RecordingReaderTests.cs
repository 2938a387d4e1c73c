/*
 * Compares RecordingReader with the general serializer, which acts as the reference, so no
 * expected results are written down here. Each text goes through both readers, Describe turns each
 * outcome into a string, and the strings must match. The inputs are the packaged recordings, a
 * table of well-formed and malformed texts, and a large set of numbers for ParseFloat, which is
 * held against float.Parse instead.
 */
using System.Globalization;
using System.Text;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

/// <summary>The hand reader of recordings against the general serializer, which wrote them: same data or same refusal.</summary>
public class RecordingReaderTests
{
    /// <summary>
    /// Null stands for a refusal. A text that the serializer accepts but reads as null gives the
    /// same result, so the comparison does not tell the two apart.
    /// </summary>
    private static GhostManager.GhostData? General(string text) =>
        JsonUtility.TryFromJson<GhostManager.GhostData>(text, out var data) ? data : null;

    /// <summary>
    /// Builds one string from the whole recording, so that a failed comparison shows the first
    /// value that differs. Null and empty stay distinct: a null metadata list adds
    /// "m=&lt;null&gt;", an empty one adds nothing, and a missing frame list ends the text early.
    /// </summary>
    private static string Describe(GhostManager.GhostData? data)
    {
        if (data == null)
        {
            return "refused";
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"name={data.m_fileName ?? "<null>"} time={Bits(data.m_recordingTime)} rate={Bits(data.m_frameRate)}");
        if (data.m_frames == null)
        {
            return text.Append(" frames=<null>").ToString();
        }
        foreach (var f in data.m_frames)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n p={Bits(f.position.x)},{Bits(f.position.y)},{Bits(f.position.z)}");
            text.Append(CultureInfo.InvariantCulture, $" q={Bits(f.rotation.x)},{Bits(f.rotation.y)},{Bits(f.rotation.z)},{Bits(f.rotation.w)} e={f.events}");
            if (f.metadata == null)
            {
                text.Append(" m=<null>");
                continue;
            }
            foreach (var m in f.metadata)
            {
                text.Append(CultureInfo.InvariantCulture,
                    $" m[{m.key} {Bits(m.vector3Value.x)},{Bits(m.vector3Value.y)},{Bits(m.vector3Value.z)} {m.integerValue} {Bits(m.floatValue)}]");
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Compares floats by their bits, because == would treat 0 and -0 as equal; here they give
    /// 00000000 and 80000000. It also lets NaN match itself when the bits agree.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    [Fact]
    public void Every_packaged_recording_reads_bit_for_bit_as_the_serializer_reads_it()
    {
        foreach (string text in PackagedRecordings.Texts())
        {
            var mine = RecordingReader.Read(text);
            // Needed before the comparison, since two refusals would also describe themselves
            // alike.
            Assert.NotNull(mine);
            Assert.Equal(Describe(General(text)), Describe(mine));
        }
    }

    /// <summary>
    /// The outer object adds one level, so 63 arrays nest 64 deep and 64 arrays nest 65 deep. The
    /// member after them shows whether reading carries on correctly once the unknown value has been
    /// skipped.
    /// </summary>
    private static string Nested(int arrays) => "{\"deep\":" + new string('[', arrays) + new string(']', arrays) + ",\"m_frameRate\":10}";

    [Fact]
    public void Numbers_read_to_the_float_the_framework_parses_them_to()
    {
        // Edges of the float format. 3.4028235e38 is the largest float and 3.5e38 overflows;
        // 1.4e-45 is about the smallest above zero and 1e-46 rounds to 0. 16777217 lies exactly
        // between two floats, as does 1.000000059604644775390625, so both test the tie rule.
        var texts = new List<string>
        {
            "0", "-0", "0.0015", "-0.0015", "16.812664", "0.7071068", "3.4028235e38", "3.4028236e38", "3.5e38", "1.17549435e-38", "1.4e-45",
            "1e-46", "4.5e-39", "123456789012345678901234567890", "0.1000000000000000055511151231257827", "9007199254740993", "1e22", "1e23",
            "1.000000059604644775390625", "1.00000005960464", "16777217", "33554431", "0.000000000000000000000000000000000000000000000000001e60",
        };
        // The fixed seed repeats the same sequence, so a failure can be reproduced.
        var random = new Random(20261225);
        for (int n = 0; n < 20000; n++)
        {
            // Next supplies the lower 31 bits and the shifted bit the sign, which spreads the
            // samples over all exponents, tiny subnormal values included. Patterns that mean NaN
            // or infinity are dropped by the checks below.
            float f = BitConverter.Int32BitsToSingle(random.Next() | (random.Next(2) << 31));
            if (float.IsFinite(f))
            {
                texts.Add(f.ToString("R", CultureInfo.InvariantCulture));
                texts.Add(f.ToString("G6", CultureInfo.InvariantCulture));
                texts.Add(f.ToString("E12", CultureInfo.InvariantCulture));
            }
            // Fifteen digits of a value halfway between two floats: some of these land on the halfway double itself.
            if (float.IsFinite(f) && float.IsFinite(MathF.BitIncrement(f)))
            {
                // The sum of two neighbouring floats fits a double exactly, so this is their true
                // midpoint. Near it, rounding first to double and then to float can give another
                // result than rounding once.
                double halfway = ((double)f + MathF.BitIncrement(f)) / 2;
                texts.Add(halfway.ToString("G15", CultureInfo.InvariantCulture));
            }
            // One to 18 digits, the first never 0, because a JSON number may not have a leading
            // zero.
            string digits = string.Concat(Enumerable.Range(0, random.Next(1, 19)).Select(k => (char)('0' + random.Next(k == 0 ? 1 : 0, 10))));
            // Index of the last digit before the decimal point: "1234" with 1 becomes "12.34". If
            // it is the final digit, no point is written, as JSON requires a digit after it.
            int point = random.Next(0, digits.Length);
            texts.Add(digits[..(point + 1)] + (point + 1 < digits.Length ? "." + digits[(point + 1)..] : "") + "e" + random.Next(-50, 40));
        }
        // Five examples are enough to diagnose a failure without flooding the message.
        var wrong = texts.Where(t => Bits(float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture)) != Bits(RecordingReader.ParseFloat(t))).Take(5).ToList();
        Assert.Empty(wrong);
    }

    public static TheoryData<string> Texts => new()
    {
        "", "   ", "null", " null ", "[]", "{}", "{} x", "{},", "{}{}", "{} null", "\uFEFF{}", "{\u000b}", "{\"m_frameRate\":10",
        "\t{\r\n \"m_frameRate\" : 10 ,\"m_frames\" : [ ] }\n",
        """{"extra":{"a":[1,2.5e-3,{"b":null}],"c":"\u0041","t":true,"f":false},"m_frameRate":10,"m_frames":[{"position":{"x":1,"y":2,"z":3,"w":9},"zz":[]}]}""",
        """{"m_frameRate":10,}""", """{"m_frames":[{},]}""", """{,"m_frameRate":10}""", """{"m_frameRate" 10}""", """{"m_frameRate":10 "m_frames":[]}""",
        """{"m_frames":[{} {}]}""", """{"m_frames":[,{}]}""", """{m_frameRate:10}""", """{'m_frameRate':10}""",
        """{"m_frameRate":1.5e3}""", """{"m_frameRate":-0}""", """{"m_frameRate":0.000001}""", """{"m_frameRate":1E-7}""",
        """{"m_frameRate":3.4028235e38}""", """{"m_frameRate":3.5e38}""", """{"m_frameRate":1e-50}""", """{"m_frameRate":0.1000000000000000055511151231257827}""",
        """{"m_frameRate":01}""", """{"m_frameRate":1.}""", """{"m_frameRate":.5}""", """{"m_frameRate":+1}""", """{"m_frameRate":-}""",
        """{"m_frameRate":1e}""", """{"m_frameRate":1e+}""", """{"m_frameRate":NaN}""", """{"m_frameRate":Infinity}""", """{"m_frameRate":"10"}""",
        """{"m_frameRate":null}""", """{"m_frameRate":true}""",
        """{"m_frames":[{"events":1.0}]}""", """{"m_frames":[{"events":1e2}]}""", """{"m_frames":[{"events":2147483647}]}""",
        """{"m_frames":[{"events":2147483648}]}""", """{"m_frames":[{"events":-2147483648}]}""", """{"m_frames":[{"events":-0}]}""",
        """{"m_frames":[{"events":null}]}""", """{"m_frames":[{"position":null}]}""", """{"m_frames":[{"rotation":null}]}""", """{"m_frames":[null]}""",
        """{"m_frames":[{"metadata":null}]}""", """{"m_frames":[{"metadata":{}}]}""", """{"m_frames":[{"metadata":[null]}]}""", """{"m_frames":{}}""",
        """{"m_frames":[1]}""", """{"m_fileName":null}""", """{"m_fileName":5}""", """{"m_fileName":"a\"b\\c\/d\b\f\n\r\t\u00e9\ud83d\ude00"}""",
        """{"m_fileName":"\ud83d"}""", """{"m_fileName":"\ude00"}""", """{"m_fileName":"\ud83dx"}""", """{"m_fileName":"\x"}""", """{"m_fileName":"\u12"}""",
        "{\"m_fileName\":\"a\tb\"}", """{"m_fileName":"é ✓ 😀"}""", """{"m_fr\u0061meRate":10}""", """{"M_FRAMERATE":10}""",
        """{"m_frameRate":10,"m_frameRate":20}""", """{"m_frames":[{"events":1}],"m_frames":[{"events":2},{"events":3}]}""",
        """{"x":tru}""", """{"x":nul}""", """{"x":falsey}""", """{"x":"open}""",
        """{"m_frameRate":10,"m_frames":[{"position":{"x":1,"y":2,"z":3},"rotation":{"x":0,"y":0.7071068,"z":0,"w":0.7071068},"events":5,"metadata":[{"key":3,"vector3Value":{"x":1,"y":-2,"z":3},"integerValue":-4,"floatValue":0.25},{}]}]}""",
        Nested(63), Nested(64),
    };

    /// <summary>
    /// Either verdict passes as long as both readers share it, so a new case needs only its text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_gets_the_serializers_verdict(string text) =>
        Assert.Equal(Describe(General(text)), Describe(RecordingReader.Read(text)));
}
