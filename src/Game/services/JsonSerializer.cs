/*
 * Converts between trees of plain objects and JSON text by looking at the runtime type of each
 * value, so no type description is needed. Encoding recurses through TryWrite into one
 * StringBuilder and gives up as a whole on the first value it cannot express. Decoding is one
 * left-to-right pass: a private Reader holds the text and a position, its Read methods consume one
 * value each, and syntax errors are FormatExceptions that JsonDecode turns into success false. A
 * round trip may change a numeric type: a float 2 is written as 2 and comes back as an int.
 */
using System.Globalization;
using System.Text;

namespace HVCore.Utils;

/// <summary>
/// The store's own compact JSON: objects are string-keyed dictionaries, arrays are lists, numbers are written
/// through double in general format and read back as int, 64-bit int or float by the shape of the token.
/// Decoding refuses nesting deeper than <see cref="MaxDepth"/> instead of overflowing the stack.
/// </summary>
public static class JsonSerializer
{
    public const int MaxDepth = 64;
    private const int InitialBufferSize = 2000;

    /// <summary>The JSON text of <paramref name="value"/>, or null when it holds a type JSON cannot carry.</summary>
    public static string? JsonEncode(object? value)
    {
        var sb = new StringBuilder(InitialBufferSize);
        // A failed write leaves partial text in the builder, so the text is dropped and null
        // returned.
        return TryWrite(sb, value) ? sb.ToString() : null;
    }

    /// <summary>The value of a JSON text, or <paramref name="success"/> false when the text does not parse.</summary>
    public static object? JsonDecode(string json, out bool success)
    {
        var reader = new Reader(json);
        try
        {
            reader.SkipWhitespace();
            var value = reader.ReadValue(0);
            reader.SkipWhitespace();
            // Anything left after the first value makes the whole text invalid: "1 2" gives null
            // and false, not 1. The text "null" also gives null but with success true, so only the
            // flag tells the two apart.
            success = reader.AtEnd;
            return success ? value : null;
        }
        catch (FormatException)
        {
            success = false;
            return null;
        }
    }

    /// <summary>
    /// Drops the flag, so invalid text and a valid "null" look the same to the caller.
    /// </summary>
    public static object? JsonDecode(string json) => JsonDecode(json, out _);

    private static bool TryWrite(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return true;
            // Must come before the IEnumerable case: a string is also a sequence of chars, and a
            // char has no case here, so a non-empty string would fail the encode.
            case string s:
                WriteString(sb, s);
                return true;
            case bool b:
                sb.Append(b ? "true" : "false");
                return true;
            // Must also precede IEnumerable, which dictionaries implement too; there the entries
            // would be taken as list items.
            case System.Collections.IDictionary table:
                sb.Append('{');
                bool first = true;
                foreach (System.Collections.DictionaryEntry e in table)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }
                    first = false;
                    // Keys become text through ToString, so an int key 5 is written as "5" and
                    // decodes as a string key.
                    WriteString(sb, e.Key.ToString() ?? string.Empty);
                    sb.Append(':');
                    if (!TryWrite(sb, e.Value))
                    {
                        return false;
                    }
                }
                sb.Append('}');
                return true;
            case System.Collections.IEnumerable list:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem)
                    {
                        sb.Append(',');
                    }
                    firstItem = false;
                    if (!TryWrite(sb, item))
                    {
                        return false;
                    }
                }
                sb.Append(']');
                return true;
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                // A float is widened first, so 0.1f is written as 0.10000000149011612; ReadNumber
                // parses that back to the same float.
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // JSON has no form for NaN or infinity, so one such number makes the whole encode
                // return null.
                if (!double.IsFinite(d))
                {
                    return false;
                }
                sb.Append(d.ToString("G", CultureInfo.InvariantCulture));
                return true;
            default:
                // Enums, chars and other objects end here. A boxed enum does not match its
                // underlying integer type, so callers convert it before encoding.
                return false;
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 32 || c > 126)
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    private sealed class Reader(string text)
    {
        private const string NumberChars = "0123456789+-.eE";
        /// <summary>
        /// Index of the next unread character; a Read method leaves it just past the value it
        /// consumed.
        /// </summary>
        private int m_pos;

        public bool AtEnd => m_pos >= text.Length;

        public void SkipWhitespace()
        {
            while (m_pos < text.Length && char.IsWhiteSpace(text[m_pos]))
            {
                m_pos++;
            }
        }

        public object? ReadValue(int depth)
        {
            // The root is depth 0 and each container reads its children one deeper. A number
            // inside 64 nested arrays is at depth 64 and passes; inside 65 it is refused.
            if (depth > MaxDepth)
            {
                throw new FormatException($"nesting deeper than {MaxDepth}");
            }
            SkipWhitespace();
            if (AtEnd)
            {
                throw new FormatException("unexpected end");
            }
            char c = text[m_pos];
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"': return ReadString();
                case 't': Expect("true"); return true;
                case 'f': Expect("false"); return false;
                case 'n': Expect("null"); return null;
                default:
                    if (NumberChars.IndexOf(c) >= 0)
                    {
                        return ReadNumber();
                    }
                    throw new FormatException($"unexpected '{c}'");
            }
        }

        private Dictionary<string, object?> ReadObject(int depth)
        {
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            m_pos++;
            SkipWhitespace();
            if (Peek() == '}')
            {
                m_pos++;
                return table;
            }
            while (true)
            {
                SkipWhitespace();
                // Also runs after a comma, so a trailing comma as in {"a":1,} is refused.
                if (Peek() != '"')
                {
                    throw new FormatException("expected a member name");
                }
                var name = ReadString();
                SkipWhitespace();
                if (Next() != ':')
                {
                    throw new FormatException("expected ':'");
                }
                // The indexer lets a repeated name overwrite the earlier value, where Add would
                // throw an exception JsonDecode does not catch.
                table[name] = ReadValue(depth + 1);
                SkipWhitespace();
                char c = Next();
                if (c == '}')
                {
                    return table;
                }
                if (c != ',')
                {
                    throw new FormatException("expected ',' or '}'");
                }
            }
        }

        private List<object?> ReadArray(int depth)
        {
            var list = new List<object?>();
            m_pos++;
            SkipWhitespace();
            if (Peek() == ']')
            {
                m_pos++;
                return list;
            }
            while (true)
            {
                list.Add(ReadValue(depth + 1));
                SkipWhitespace();
                char c = Next();
                if (c == ']')
                {
                    return list;
                }
                if (c != ',')
                {
                    throw new FormatException("expected ',' or ']'");
                }
            }
        }

        private string ReadString()
        {
            // Steps over the opening quote, which the caller has already checked but not consumed.
            m_pos++;
            var sb = new StringBuilder();
            while (true)
            {
                char c = Next();
                if (c == '"')
                {
                    return sb.ToString();
                }
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                char e = Next();
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length is tested first because AsSpan past the end throws an
                        // ArgumentOutOfRangeException, which would escape JsonDecode.
                        if (m_pos + 4 > text.Length ||
                            !int.TryParse(text.AsSpan(m_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                        {
                            throw new FormatException("bad \\u escape");
                        }
                        sb.Append((char)code);
                        m_pos += 4;
                        break;
                    default:
                        throw new FormatException($"bad escape '\\{e}'");
                }
            }
        }

        private object ReadNumber()
        {
            int start = m_pos;
            while (m_pos < text.Length && NumberChars.IndexOf(text[m_pos]) >= 0)
            {
                m_pos++;
            }
            // The run is gathered by character set alone, so "1-2" arrives here as one token and
            // is rejected by the parse below.
            var token = text.Substring(start, m_pos - start);
            if (token.IndexOfAny(['.', 'e', 'E']) >= 0)
            {
                return float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    ? f : throw new FormatException($"bad number '{token}'");
            }
            // Nine characters hold at most 999999999, which fits an int, so a parse failure here
            // means bad syntax, not overflow.
            if (token.Length <= 9)
            {
                return int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)
                    ? i : throw new FormatException($"bad number '{token}'");
            }
            if (!long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            {
                throw new FormatException($"bad number '{token}'");
            }
            // Eleven characters are enough for -2147483647, which becomes an int, while 2147483648
            // stays a long. The length test also keeps Math.Abs away from long.MinValue, where it
            // would throw. The cast to object stops the conditional from widening the int back to
            // long before boxing.
            return token.Length <= 11 && Math.Abs(l) <= int.MaxValue ? (int)l : (object)l;
        }

        private void Expect(string word)
        {
            // The comparison stops at the end of the text, so a cut-off word such as "tru" counts
            // as a mismatch.
            if (string.CompareOrdinal(text, m_pos, word, 0, word.Length) != 0)
            {
                throw new FormatException($"expected '{word}'");
            }
            m_pos += word.Length;
        }

        /// <summary>
        /// Peek looks without moving and Next consumes. Both report the end as a FormatException,
        /// so truncated text is an ordinary decode failure.
        /// </summary>
        private char Peek() => AtEnd ? throw new FormatException("unexpected end") : text[m_pos];

        private char Next() => AtEnd ? throw new FormatException("unexpected end") : text[m_pos++];
    }
}
