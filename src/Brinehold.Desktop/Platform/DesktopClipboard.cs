using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>The desktop's clipboard through the window library.</summary>
public sealed class DesktopClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
}
