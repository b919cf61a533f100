using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Match;

/// <summary>
/// What a player's chat text may hold: no control characters, at most <see cref="MaxMessageLength"/> characters,
/// and only colour, bold and italic markup; size tags and colours too faint to read are shown as typed.
/// </summary>
public static class ChatText
{
    public const int MaxMessageLength = 120;

    /// <summary>Colours below this opacity would hide the text (or the rest of the line), so they are not applied.</summary>
    public const float MinAlpha = 0.5f;

    /// <summary>The text as the sender sends it: control characters removed, cut to the longest allowed message.</summary>
    public static string ForSending(string message)
    {
        var text = PlayerNames.RemoveForbidden(message);
        if (text.Length <= MaxMessageLength)
        {
            return text;
        }

        var end = MaxMessageLength;
        if (char.IsHighSurrogate(text[end - 1]))
        {
            end--;
        }

        return text[..end];
    }

    /// <summary>True when the text is one a sender following <see cref="ForSending"/> could have sent.</summary>
    public static bool IsAcceptable(string message) => message.Length <= MaxMessageLength && !PlayerNames.HasForbiddenCharacters(message);

    /// <summary>The text ready for a label: refused tags escaped so they show as typed.</summary>
    public static string ForDisplay(string message) => RichTextParser.EscapeTags(message, Allowed);

    public static bool Allowed(RichTextTag tag) => tag.Kind switch
    {
        RichTextTagKind.Bold or RichTextTagKind.Italic => true,
        RichTextTagKind.Color => tag.Closing || tag.Color.A >= MinAlpha,
        _ => false,
    };
}
