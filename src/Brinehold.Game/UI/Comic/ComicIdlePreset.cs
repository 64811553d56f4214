namespace Brinehold.UI.Comic;

/// <summary>The motion a <see cref="ComicIdleMotion"/> plays.</summary>
public enum ComicIdlePreset
{
    ChatBubble = 0,
    EffectPulse = 1,
    AmbientFloat = 2,
    /// <summary>The component's own amounts.</summary>
    Custom = 3,
}
