namespace Brinehold.UI;

/// <summary>Flips an image through a list of sprites at a fixed rate on real time; one-shot lists stop on their last frame.</summary>
public sealed class UISpriteAnimation : Behaviour
{
    public Sprite?[] frames = [];
    public float framesPerSecond = 12f;
    public bool loop = true;

    private Image? _image;
    private float _time;

    protected override void Awake() => _image = GameObject.GetComponent<Image>();

    protected override void OnEnable()
    {
        _time = 0f;
        if (IsAlive(_image) && frames.Length > 0) _image!.Sprite = frames[0];
    }

    /// <summary>The frame shown after <paramref name="seconds"/> of play.</summary>
    public int FrameAt(float seconds)
    {
        if (frames.Length == 0) return 0;
        int n = (int)MathF.Floor(seconds * framesPerSecond);
        return loop ? ((n % frames.Length) + frames.Length) % frames.Length : Math.Clamp(n, 0, frames.Length - 1);
    }

    protected override void Update()
    {
        if (!IsAlive(_image) || frames.Length < 2) return;
        _time += Time.UnscaledDeltaTime;
        _image!.Sprite = frames[FrameAt(_time)];
    }
}
