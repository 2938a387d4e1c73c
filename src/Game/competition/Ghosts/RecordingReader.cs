using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Reads a recording's JSON text by hand, member by member, with the general serializer's verdicts: the same
/// members by the same names, unknown members skipped, null only where a member may be null, numbers that fit
/// their field, strict JSON and nesting no deeper than 64. The general serializer runs thousands of small calls
/// per recording, enough for the runtime to recompile some eighty of its methods optimised; queued at boot, that
/// work held the runtime's one recompiling thread through the first stage, whose own code then waited its turn.
/// This reader is compiled once, optimised, at its first call.
/// </summary>
public static class RecordingReader
{
    private const int MaxDepth = 64;

    /// <summary>The recording <paramref name="text"/> holds; null when it is not one (or is the JSON null).</summary>
    public static GhostManager.GhostData? Read(string text)
    {
        var cursor = new Cursor(text);
        try
        {
            var data = cursor.ReadRecording();
            cursor.ExpectEnd();
            return data;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // Powers of ten a double holds exactly.
    private static readonly double[] s_powersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// The float nearest to a JSON number's text (checked against the JSON grammar already), as
    /// <see cref="float.Parse(string)"/> gives it. Recordings hold short decimals, for which a digit count of at most
    /// 15 and a power of ten up to 22 make one exactly rounded double division or product. Rounding that double to
    /// a float then gives the float nearest to the decimal, unless the double lies exactly halfway between two
    /// floats (the decimal may lie either side), or outside the floats' normal range: those, and longer numbers,
    /// go to the framework's parser.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    internal static float ParseFloat(ReadOnlySpan<char> number)
    {
        bool negative = number[0] == '-';
        ulong mantissa = 0;
        int digits = 0;
        int exponent = 0;
        int i = negative ? 1 : 0;
        for (; i < number.Length && char.IsAsciiDigit(number[i]); i++)
        {
            Accumulate(number[i], ref mantissa, ref digits);
        }
        if (i < number.Length && number[i] == '.')
        {
            for (i++; i < number.Length && char.IsAsciiDigit(number[i]); i++)
            {
                Accumulate(number[i], ref mantissa, ref digits);
                exponent--;
            }
        }
        if (i < number.Length)
        {
            int sign = number[++i] == '-' ? -1 : 1;
            i += number[i] is '+' or '-' ? 1 : 0;
            int written = 0;
            for (; i < number.Length; i++)
            {
                written = Math.Min(written * 10 + (number[i] - '0'), 10_000);
            }
            exponent += sign * written;
        }
        if (mantissa == 0)
        {
            return negative ? -0f : 0f;
        }
        if (digits <= 15 && exponent is >= -22 and <= 22)
        {
            double exact = exponent >= 0 ? mantissa * s_powersOfTen[exponent] : mantissa / s_powersOfTen[-exponent];
            long bits = BitConverter.DoubleToInt64Bits(exact);
            // A double carries 29 more significand bits than a float; the top one alone set is a tie for the float.
            bool halfway = (bits & 0x1FFF_FFFF) == 0x1000_0000;
            if (!halfway && exact is >= 1.2e-38 and <= 3.4e38)
            {
                float value = (float)exact;
                return negative ? -value : value;
            }
        }
        return float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    // Leading zeros do not count as digits; more than 19 digits overflow, and such a number goes to the framework.
    private static void Accumulate(char c, ref ulong mantissa, ref int digits)
    {
        if (mantissa == 0 && c == '0')
        {
            return;
        }
        digits++;
        if (digits <= 19)
        {
            mantissa = mantissa * 10 + (ulong)(c - '0');
        }
    }

    private ref struct Cursor
    {
        private readonly ReadOnlySpan<char> m_text;
        private int m_pos;
        private int m_depth;

        public Cursor(string text)
        {
            m_text = text;
        }

        [MethodImpl(HotPath.Options)]
        public GhostManager.GhostData? ReadRecording()
        {
            SkipWhitespace();
            if (TryNull())
            {
                return null;
            }
            var data = new GhostManager.GhostData();
            BeginObject();
            bool any = false;
            while (NextMember(ref any, out var name))
            {
                if (name.SequenceEqual("m_fileName"))
                {
                    data.m_fileName = ReadNullableString()!;
                }
                else if (name.SequenceEqual("m_recordingTime"))
                {
                    data.m_recordingTime = ReadFloat();
                }
                else if (name.SequenceEqual("m_frameRate"))
                {
                    data.m_frameRate = ReadFloat();
                }
                else if (name.SequenceEqual("m_frames"))
                {
                    data.m_frames = ReadFrames()!;
                }
                else
                {
                    SkipValue();
                }
            }
            return data;
        }

        public void ExpectEnd()
        {
            SkipWhitespace();
            if (m_pos != m_text.Length)
            {
                throw Malformed();
            }
        }

        [MethodImpl(HotPath.Options)]
        private List<GhostManager.Frame>? ReadFrames()
        {
            if (TryNull())
            {
                return null;
            }
            var frames = new List<GhostManager.Frame>();
            BeginArray();
            bool any = false;
            while (NextElement(ref any))
            {
                frames.Add(ReadFrame());
            }
            return frames;
        }

        [MethodImpl(HotPath.Options)]
        private GhostManager.Frame ReadFrame()
        {
            var frame = default(GhostManager.Frame);
            BeginObject();
            bool any = false;
            while (NextMember(ref any, out var name))
            {
                if (name.SequenceEqual("position"))
                {
                    frame.position = ReadVector();
                }
                else if (name.SequenceEqual("rotation"))
                {
                    frame.rotation = ReadQuaternion();
                }
                else if (name.SequenceEqual("events"))
                {
                    frame.events = ReadInt();
                }
                else if (name.SequenceEqual("metadata"))
                {
                    frame.metadata = ReadMetadataList();
                }
                else
                {
                    SkipValue();
                }
            }
            return frame;
        }

        [MethodImpl(HotPath.Options)]
        private List<GhostManager.Metadata>? ReadMetadataList()
        {
            if (TryNull())
            {
                return null;
            }
            var items = new List<GhostManager.Metadata>();
            BeginArray();
            bool any = false;
            while (NextElement(ref any))
            {
                items.Add(ReadMetadata());
            }
            return items;
        }

        [MethodImpl(HotPath.Options)]
        private GhostManager.Metadata ReadMetadata()
        {
            var item = default(GhostManager.Metadata);
            BeginObject();
            bool any = false;
            while (NextMember(ref any, out var name))
            {
                if (name.SequenceEqual("key"))
                {
                    item.key = ReadInt();
                }
                else if (name.SequenceEqual("vector3Value"))
                {
                    item.vector3Value = ReadVector();
                }
                else if (name.SequenceEqual("integerValue"))
                {
                    item.integerValue = ReadInt();
                }
                else if (name.SequenceEqual("floatValue"))
                {
                    item.floatValue = ReadFloat();
                }
                else
                {
                    SkipValue();
                }
            }
            return item;
        }

        [MethodImpl(HotPath.Options)]
        private GhostManager.Vector3Value ReadVector()
        {
            var v = default(GhostManager.Vector3Value);
            BeginObject();
            bool any = false;
            while (NextMember(ref any, out var name))
            {
                if (name.Length == 1 && name[0] == 'x')
                {
                    v.x = ReadFloat();
                }
                else if (name.Length == 1 && name[0] == 'y')
                {
                    v.y = ReadFloat();
                }
                else if (name.Length == 1 && name[0] == 'z')
                {
                    v.z = ReadFloat();
                }
                else
                {
                    SkipValue();
                }
            }
            return v;
        }

        [MethodImpl(HotPath.Options)]
        private GhostManager.QuaternionValue ReadQuaternion()
        {
            var q = default(GhostManager.QuaternionValue);
            BeginObject();
            bool any = false;
            while (NextMember(ref any, out var name))
            {
                char c = name.Length == 1 ? name[0] : '\0';
                switch (c)
                {
                    case 'x':
                        q.x = ReadFloat();
                        break;
                    case 'y':
                        q.y = ReadFloat();
                        break;
                    case 'z':
                        q.z = ReadFloat();
                        break;
                    case 'w':
                        q.w = ReadFloat();
                        break;
                    default:
                        SkipValue();
                        break;
                }
            }
            return q;
        }

        // ----- JSON -----

        private void BeginObject() => Begin('{');

        private void BeginArray() => Begin('[');

        [MethodImpl(HotPath.Options)]
        private void Begin(char open)
        {
            if (Next() != open || m_depth >= MaxDepth)
            {
                throw Malformed();
            }
            m_depth++;
        }

        /// <summary>Moves to the next member's value, answering its name; false at the object's end.</summary>
        [MethodImpl(HotPath.Options)]
        private bool NextMember(ref bool any, out ReadOnlySpan<char> name)
        {
            SkipWhitespace();
            if (!CloseOrComma(ref any, '}'))
            {
                name = default;
                return false;
            }
            name = ReadString();
            SkipWhitespace();
            if (Next() != ':')
            {
                throw Malformed();
            }
            SkipWhitespace();
            return true;
        }

        /// <summary>Moves to the next element; false at the array's end.</summary>
        [MethodImpl(HotPath.Options)]
        private bool NextElement(ref bool any)
        {
            SkipWhitespace();
            if (!CloseOrComma(ref any, ']'))
            {
                return false;
            }
            SkipWhitespace();
            return true;
        }

        // Consumes the closing bracket (false) or, after the first item, the comma before the next one (true). A comma
        // must be followed by an item, so no trailing comma gets through.
        [MethodImpl(HotPath.Options)]
        private bool CloseOrComma(ref bool any, char close)
        {
            char c = Peek();
            if (c == close)
            {
                m_pos++;
                m_depth--;
                return false;
            }
            if (any)
            {
                if (c != ',')
                {
                    throw Malformed();
                }
                m_pos++;
                SkipWhitespace();
                if (Peek() == close)
                {
                    throw Malformed();
                }
            }
            any = true;
            return true;
        }

        [MethodImpl(HotPath.Options)]
        private float ReadFloat() => RecordingReader.ParseFloat(NumberText());

        [MethodImpl(HotPath.Options)]
        private int ReadInt()
        {
            var digits = NumberText();
            bool negative = digits[0] == '-';
            long value = 0;
            // Eleven digits hold every int; the JSON grammar allows no leading zeros to pad a longer one.
            if (digits.Length > 11)
            {
                throw Malformed();
            }
            foreach (char c in digits[(negative ? 1 : 0)..])
            {
                if (!char.IsAsciiDigit(c))
                {
                    // A fraction or an exponent: not an int, even when its value is whole.
                    throw Malformed();
                }
                value = value * 10 + (c - '0');
            }
            value = negative ? -value : value;
            if (value is < int.MinValue or > int.MaxValue)
            {
                throw Malformed();
            }
            return (int)value;
        }

        /// <summary>The text of the JSON number here, checked against the JSON grammar.</summary>
        [MethodImpl(HotPath.Options)]
        private ReadOnlySpan<char> NumberText()
        {
            int start = m_pos;
            if (Peek() == '-')
            {
                m_pos++;
            }
            if (Peek() == '0')
            {
                m_pos++;
            }
            else if (!Digits())
            {
                throw Malformed();
            }
            if (Peek() == '.')
            {
                m_pos++;
                if (!Digits())
                {
                    throw Malformed();
                }
            }
            if (Peek() is 'e' or 'E')
            {
                m_pos++;
                if (Peek() is '+' or '-')
                {
                    m_pos++;
                }
                if (!Digits())
                {
                    throw Malformed();
                }
            }
            return m_text[start..m_pos];
        }

        [MethodImpl(HotPath.Options)]
        private bool Digits()
        {
            int start = m_pos;
            while (m_pos < m_text.Length && char.IsAsciiDigit(m_text[m_pos]))
            {
                m_pos++;
            }
            return m_pos > start;
        }

        private string? ReadNullableString() => TryNull() ? null : ReadString().ToString();

        /// <summary>The string here, unescaped; its characters in the text itself when it holds no escapes.</summary>
        [MethodImpl(HotPath.Options)]
        private ReadOnlySpan<char> ReadString()
        {
            if (Next() != '"')
            {
                throw Malformed();
            }
            int start = m_pos;
            while (true)
            {
                char c = Next();
                if (c == '"')
                {
                    return m_text[start..(m_pos - 1)];
                }
                if (c == '\\')
                {
                    m_pos = start;
                    return Unescape();
                }
                if (c < ' ')
                {
                    throw Malformed();
                }
            }
        }

        private ReadOnlySpan<char> Unescape()
        {
            var text = new StringBuilder();
            while (true)
            {
                char c = Next();
                if (c == '"')
                {
                    return text.ToString();
                }
                if (c < ' ')
                {
                    throw Malformed();
                }
                if (c != '\\')
                {
                    text.Append(c);
                    continue;
                }
                c = Next();
                switch (c)
                {
                    case '"' or '\\' or '/':
                        text.Append(c);
                        break;
                    case 'b':
                        text.Append('\b');
                        break;
                    case 'f':
                        text.Append('\f');
                        break;
                    case 'n':
                        text.Append('\n');
                        break;
                    case 'r':
                        text.Append('\r');
                        break;
                    case 't':
                        text.Append('\t');
                        break;
                    case 'u':
                        char unit = HexUnit();
                        if (char.IsHighSurrogate(unit))
                        {
                            // Only a pair makes a character; a half on its own is not text.
                            if (Next() != '\\' || Next() != 'u')
                            {
                                throw Malformed();
                            }
                            char low = HexUnit();
                            if (!char.IsLowSurrogate(low))
                            {
                                throw Malformed();
                            }
                            text.Append(unit).Append(low);
                        }
                        else if (char.IsLowSurrogate(unit))
                        {
                            throw Malformed();
                        }
                        else
                        {
                            text.Append(unit);
                        }
                        break;
                    default:
                        throw Malformed();
                }
            }
        }

        private char HexUnit()
        {
            if (m_pos + 4 > m_text.Length
                || !ushort.TryParse(m_text.Slice(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                throw Malformed();
            }
            m_pos += 4;
            return (char)unit;
        }

        /// <summary>Steps over any JSON value, checking it as it goes.</summary>
        private void SkipValue()
        {
            char c = Peek();
            switch (c)
            {
                case '{':
                {
                    BeginObject();
                    bool any = false;
                    while (NextMember(ref any, out _))
                    {
                        SkipValue();
                    }
                    break;
                }
                case '[':
                {
                    BeginArray();
                    bool any = false;
                    while (NextElement(ref any))
                    {
                        SkipValue();
                    }
                    break;
                }
                case '"':
                    ReadString();
                    break;
                case 't':
                    Literal("true");
                    break;
                case 'f':
                    Literal("false");
                    break;
                case 'n':
                    Literal("null");
                    break;
                default:
                    NumberText();
                    break;
            }
        }

        [MethodImpl(HotPath.Options)]
        private bool TryNull()
        {
            if (Peek() != 'n')
            {
                return false;
            }
            Literal("null");
            return true;
        }

        [MethodImpl(HotPath.Options)]
        private void Literal(string word)
        {
            if (!m_text[m_pos..].StartsWith(word, StringComparison.Ordinal))
            {
                throw Malformed();
            }
            m_pos += word.Length;
        }

        [MethodImpl(HotPath.Options)]
        private void SkipWhitespace()
        {
            while (m_pos < m_text.Length && m_text[m_pos] is ' ' or '\t' or '\n' or '\r')
            {
                m_pos++;
            }
        }

        [MethodImpl(HotPath.Options)]
        private readonly char Peek() => m_pos < m_text.Length ? m_text[m_pos] : '\0';

        [MethodImpl(HotPath.Options)]
        private char Next() => m_pos < m_text.Length ? m_text[m_pos++] : throw Malformed();

        private static FormatException Malformed() => new("The text is not a recording.");
    }
}
