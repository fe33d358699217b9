using System.Text;
using System.Text.Json;

namespace Kalvora.Game.content;

/// <summary>
/// Maps property names to the snake_case keys of the content files, every capital starting a
/// word, so units stay apart ("MinXM" is "min_x_m"). Names that are already snake_case stay as they are.
/// </summary>
public sealed class SnakeCaseNames : JsonNamingPolicy
{
    public static readonly SnakeCaseNames Instance = new();

    public override string ConvertName(string name)
    {
        var sb = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c))
            {
                if (i > 0 && name[i - 1] != '_') sb.Append('_');
                sb.Append(char.ToLowerInvariant(c));
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
