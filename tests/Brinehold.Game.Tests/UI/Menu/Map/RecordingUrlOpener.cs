using Brinehold.Engine;

namespace Brinehold.Game.Tests.UI.Menu.Map;

/// <summary>A URL opener and share sheet that remember what they were given; the share can be made to fail.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener, IShareSheet
{
    public readonly List<string> Opened = new();
    public readonly List<(string Subject, string Text)> Shared = new();
    public bool Accept = true;
    public bool ShareFails;
    public bool CopiesToClipboard { get; set; }

    public bool TryOpen(string url)
    {
        Opened.Add(url);
        return Accept;
    }

    public void Share(string subject, string text)
    {
        if (ShareFails) throw new InvalidOperationException("bridge down");
        Shared.Add((subject, text));
    }

    public static RecordingUrlOpener Install()
    {
        var opener = new RecordingUrlOpener();
        PlatformServices.UrlOpener = opener;
        PlatformServices.ShareSheet = opener;
        return opener;
    }
}
