/*
 * Counts frames and sums their durations, then writes the average rate to a label once
 * refreshInterval has built up. Awake finds and prepares the label, OnEnable clears the running
 * totals, and Update does the measuring.
 */
using System.Globalization;

namespace Brinehold.UI;

/// <summary>A diagnostic label with the measured frames per second, refreshed a few times a second and tinted when low.</summary>
public sealed class FpsCounterUI : Behaviour
{
    public UiText? label;
    public string prefix = "FPS ";
    public float refreshInterval = 0.25f;
    public bool useUnscaledTime = true;
    public int lowFpsThreshold = 30;
    public Color normalColor = new(0.85f, 1f, 0.85f, 0.9f);
    public Color lowFpsColor = new(1f, 0.45f, 0.35f, 0.95f);

    private float _elapsed;
    private int _frames;

    protected override void Awake()
    {
        label ??= GameObject.GetComponent<UiText>();
        if (!IsAlive(label)) return;
        label!.RaycastTarget = false;
        label.Text = prefix + "--";
        label.Color = normalColor;
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _frames = 0;
    }

    protected override void Update()
    {
        if (!IsAlive(label)) return;
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // A frame without duration, such as one in stopped scaled time, is left out of both
        // totals.
        if (dt <= 0f) return;
        _frames++;
        _elapsed += dt;
        if (_elapsed < refreshInterval) return;
        // Divides by the time really elapsed, not by the interval: 16 frames in 0.26 s give 61.5,
        // shown as 62.
        int rate = (int)Math.Round(_frames / _elapsed, MidpointRounding.ToEven);
        label!.Text = prefix + rate.ToString(CultureInfo.InvariantCulture);
        label.Color = rate < lowFpsThreshold ? lowFpsColor : normalColor;
        _elapsed = 0f;
        _frames = 0;
    }
}
