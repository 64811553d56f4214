/*
 * Captures an element's anchored position, scale and rotation at construction, and Apply then
 * writes poses measured from those stored values, not from the current ones. Repeated calls
 * therefore do not accumulate, and Apply(1, 0, 0) restores the home pose.
 */
namespace Brinehold.UI;

public sealed partial class UpgradeSectionTabsUI
{
    /// <summary>The home pose of one popup element, taken once, and poses relative to it.</summary>
    public readonly struct CardInfoPose
    {
        private readonly RectTransform? _rect;
        private readonly Vector2 _position;
        private readonly Vector3 _scale;
        private readonly Quaternion _rotation;

        public CardInfoPose(Component? element)
        {
            _rect = element is not null && IsAlive(element) ? element.Transform as RectTransform : null;
            _position = _rect?.AnchoredPosition ?? Vector2.Zero;
            _scale = _rect?.LocalScale ?? Vector3.One;
            _rotation = _rect?.LocalRotation ?? Quaternion.Identity;
        }

        public CardInfoPose(GameObject? element) : this(element is not null && IsAlive(element) ? element.Transform : null)
        {
        }

        /// <summary>
        /// Tilt is in degrees and rise is added to the home height. With no live RectTransform the
        /// call does nothing.
        /// </summary>
        public void Apply(float scale, float rise, float tilt)
        {
            if (_rect is null || !IsAlive(_rect)) return;
            _rect.LocalScale = _scale * scale;
            _rect.AnchoredPosition = _position + new Vector2(0f, rise);
            _rect.LocalRotation = _rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        }
    }
}
