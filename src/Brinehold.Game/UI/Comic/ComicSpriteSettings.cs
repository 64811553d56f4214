namespace Brinehold.UI.Comic;

/// <summary>One beat of a page as authored: what it reveals, when and how, its idle loop and the view's focus on it.</summary>
[Serializable]
public sealed class ComicSpriteSettings
{
    public Transform? target;
    public bool includeInSequence = true;
    public float delayBeforeReveal = 0.25f;
    public ComicRevealType revealType = ComicRevealType.Pop;
    /// <summary>Used as at least 0.05 s.</summary>
    public float revealDuration = 0.48f;
    public ComicRevealDirection revealDirection = ComicRevealDirection.AlternateHorizontal;
    public ComicLoopAnimation idleAnimation = ComicLoopAnimation.None;
    /// <summary>Used as at least 0.05.</summary>
    public float idleSpeed = 1f;
    /// <summary>Used as at least 0.</summary>
    public float idleStrength = 1f;
    /// <summary>Used as at least 0.01 s.</summary>
    public float idleBlendDuration = 0.35f;
    public bool focusViewOnReveal;
    /// <summary>Used as at least 0.05.</summary>
    public float focusZoom = 1.25f;
    public Vector2 focusScreenOffset;
    /// <summary>Used as at least 0.05 s.</summary>
    public float panZoomDuration = 0.65f;
}
