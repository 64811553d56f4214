namespace Brinehold.UI.Comic;

/// <summary>What an authored beat is drawn as.</summary>
public enum ComicBeatKind
{
    /// <summary>A painted picture in its frame.</summary>
    Panel = 0,
    /// <summary>A narration box with text.</summary>
    Caption = 1,
    /// <summary>A speech bubble with a tail and text.</summary>
    Bubble = 2,
    /// <summary>Sound lettering on a burst.</summary>
    Effect = 3,
}
