using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>The desktop's share: the text goes to the clipboard, ready to paste wherever the player shares it.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Action<string> _copy;

    public DesktopShareSheet() : this(static text => Raylib_cs.Raylib.SetClipboardText(text)) { }

    public DesktopShareSheet(Action<string> copy) => _copy = copy;

    public bool CopiesToClipboard => true;

    public void Share(string subject, string text)
    {
        _copy(text ?? "");
        Log.Info("[Platform] The share text was copied to the clipboard.");
    }
}
