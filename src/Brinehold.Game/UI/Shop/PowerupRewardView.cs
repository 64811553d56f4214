namespace Brinehold.UI;

/// <summary>The parts of one card tile of the chest reveal and the bases its animations return to.</summary>
public sealed class PowerupRewardView
{
    public RectTransform? Transform;
    public UiText? AwardedAmountText;
    public UiText? CollectedText;
    public Image? FillImage;
    public GameObject? UpgradeArrow;
    public Vector3 CollectedBaseScale = Vector3.One;
    public Color CollectedBaseColor = Color.White;
    public Color FillBaseColor = Color.White;
    public Vector3 UpgradeBaseScale = Vector3.One;
    public Quaternion UpgradeBaseRotation = Quaternion.Identity;
    public Color AccentColor = Color.White;
    public int Level = 1;
    public int RequiredCopies = 1;
}
