namespace Brinehold.UI;

/// <summary>One node of the location map: the location it leads to, its face, glow, lock and number.</summary>
public sealed class MapNode
{
    public string locationId = "location-1";
    public bool selectable;
    public int levelNumber = 1;
    public Button? button;
    public Image? buttonImage;
    public Image? glowImage;
    public GameObject? lockImage;
    public UiText? levelText;

    [NonSerializedState] public Vector3 ButtonBaseScale = Vector3.One;
    [NonSerializedState] public Vector3 GlowBaseScale = Vector3.One;
    [NonSerializedState] public float PunchStartedAt = -10f;

    public string LocationId => string.IsNullOrWhiteSpace(locationId) ? "location-1" : locationId.Trim();
    public int LevelNumber => Math.Max(1, levelNumber);
    /// <summary>Nodes numbered 3 and 4 stand for locations still to come.</summary>
    public bool IsPlaceholder => levelNumber is 3 or 4;
}
