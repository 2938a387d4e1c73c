using System.Text;
using System.Text.RegularExpressions;

namespace HVGameplay;

public static partial class StringUtils
{
    /// <summary>
    /// Constant case of a camel-case name: "_" before each upper-case letter that follows a lower-case one since the
    /// last break, then upper-cased with all white space removed (myFieldName gives MY_FIELD_NAME, XMLData XMLDATA).
    /// </summary>
    public static string ConvertToConstCase(string input)
    {
        var sb = new StringBuilder(input.Length + 8);
        bool lowerSeen = false;
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (char.IsUpper(c) && i > 0 && lowerSeen)
            {
                sb.Append('_');
                lowerSeen = false;
            }
            else if (char.IsLower(c))
            {
                lowerSeen = true;
            }
            sb.Append(c);
        }
        return WhiteSpace().Replace(sb.ToString().ToUpperInvariant(), "");
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}
