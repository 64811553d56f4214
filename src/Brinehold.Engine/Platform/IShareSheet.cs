namespace Brinehold.Engine;

/// <summary>The system's share sheet for a plain text.</summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="text"/> for sharing under <paramref name="subject"/>; throws when the platform fails.</summary>
    void Share(string subject, string text);

    /// <summary>
    /// True when sharing only puts the text on the clipboard, with nothing of the system's own on screen,
    /// so the game tells the player itself that the text is ready to paste.
    /// </summary>
    bool CopiesToClipboard => false;
}
