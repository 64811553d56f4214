namespace Brinehold.UI.Comic;

/// <summary>The intro story as authored in <c>assets/content/story.json</c>: its pages and the story's own settings.</summary>
public sealed class ComicStoryDefinition
{
    /// <summary>The next button's normal caption.</summary>
    public string NextLabel { get; set; } = "ادامه";
    /// <summary>The caption the next button shows once a tap has offered to skip.</summary>
    public string SkipLabel { get; set; } = ComicStoryController.DefaultSkipText;
    /// <summary>A <see cref="Brinehold.Audio.StoryAudioCue"/> name.</summary>
    public string Music { get; set; } = "";
    public float MusicVolume { get; set; } = 0.8f;
    public float PageSoundVolume { get; set; } = 0.9f;
    public float AutoAdvanceDelay { get; set; } = 3f;
    public List<ComicPageDefinition> Pages { get; set; } = [];
}

/// <summary>One page: its beats in reveal order and how its view moves.</summary>
public sealed class ComicPageDefinition
{
    public string Id { get; set; } = "";
    /// <summary>The sound at the page's start, a <see cref="Brinehold.Audio.StoryAudioCue"/> name ("" for none).</summary>
    public string PageSound { get; set; } = "";
    /// <summary>The sound of every beat's reveal, a <see cref="Brinehold.Audio.StoryAudioCue"/> name ("" for none).</summary>
    public string RevealSound { get; set; } = "";
    public float RevealVolume { get; set; } = 0.8f;
    public float FinalOverviewZoom { get; set; } = 0.94f;
    public float[] FinalOverviewOffset { get; set; } = [0f, 0f];
    public float FinalZoomOutDuration { get; set; } = 1.1f;
    public float FinalZoomOutDelay { get; set; } = 0.3f;
    public List<ComicBeatDefinition> Beats { get; set; } = [];
}

/// <summary>One beat: what it shows, where (reference units from the page's centre, y up) and how it enters and idles.</summary>
public sealed class ComicBeatDefinition
{
    public ComicBeatKind Kind { get; set; }
    /// <summary>The painted picture of a panel (a <see cref="ComicArt"/> id).</summary>
    public string Art { get; set; } = "";
    public string Text { get; set; } = "";
    public float[] Position { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [400f, 200f];
    /// <summary>A resting tilt in degrees.</summary>
    public float Tilt { get; set; }
    public float FontSize { get; set; } = 48f;
    public ComicBubbleTail Tail { get; set; } = ComicBubbleTail.None;
    public float Delay { get; set; } = 0.25f;
    public ComicRevealType Reveal { get; set; } = ComicRevealType.Pop;
    public float Duration { get; set; } = 0.48f;
    public ComicRevealDirection Direction { get; set; } = ComicRevealDirection.AlternateHorizontal;
    public ComicLoopAnimation Idle { get; set; } = ComicLoopAnimation.None;
    public float IdleSpeed { get; set; } = 1f;
    public float IdleStrength { get; set; } = 1f;
    public bool Focus { get; set; }
    public float FocusZoom { get; set; } = 1.25f;
    public float[] FocusOffset { get; set; } = [0f, 0f];
    public float PanZoomDuration { get; set; } = 0.65f;
    /// <summary>How hard the page jolts when this beat lands, in reference units (0 for not at all).</summary>
    public float Shake { get; set; }
}
