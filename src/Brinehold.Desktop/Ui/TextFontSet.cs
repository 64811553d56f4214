using Brinehold.Engine.UI;
using Brinehold.Text;

namespace Brinehold.Desktop.Ui;

/// <summary>
/// The fonts the host lays UI text out with, one <see cref="TextLayoutEngine"/> per font name. A
/// label without a font uses the default: <see cref="TextSettings.FontEnvironmentVariable"/> when
/// set, else <see cref="UiFontSettings.DefaultFont"/>, else the first system font covering Arabic.
/// A name is a font file when such a file exists, otherwise a family name. Measuring and drawing
/// share these engines so both see the same shaping.
/// </summary>
internal sealed class TextFontSet : IDisposable
{
    private readonly Dictionary<string, TextLayoutEngine> _byName = new(StringComparer.Ordinal);
    private readonly List<TextFont> _owned = new();
    private readonly Dictionary<string, TextLayoutEngine> _byKey = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly int _cacheCapacity;

    public TextFontSet(int cacheCapacity = 1024)
    {
        _cacheCapacity = cacheCapacity;
    }

    /// <summary>The engine for <paramref name="font"/> (null or empty: the default font).</summary>
    public TextLayoutEngine EngineFor(string? font)
    {
        string name = string.IsNullOrWhiteSpace(font) ? "" : font.Trim();
        if (name.Length == 0 && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(TextSettings.FontEnvironmentVariable)))
            name = UiFontSettings.DefaultFont.Trim(); // follows the game's setting when it changes
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var engine)) return engine;
            var resolved = TextFont.Resolve(name.Length == 0 ? TextSettings.FromEnvironment() : SettingsFor(name));
            // Two names for one typeface (a family and its file) share an engine and its caches.
            if (_byKey.TryGetValue(resolved.Key, out engine))
            {
                resolved.Dispose();
            }
            else
            {
                _owned.Add(resolved);
                engine = new TextLayoutEngine(resolved, cacheCapacity: _cacheCapacity);
                _byKey[resolved.Key] = engine;
            }
            _byName[name] = engine;
            return engine;
        }
    }

    private static TextSettings SettingsFor(string name) =>
        File.Exists(name) ? new TextSettings { FontPath = name } : new TextSettings { FontFamily = name };

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var f in _owned) f.Dispose();
            _owned.Clear();
            _byName.Clear();
            _byKey.Clear();
        }
    }
}
