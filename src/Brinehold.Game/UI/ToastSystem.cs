/*
 * Shows one message at a time with a coroutine that fades and slides toastRoot between two
 * positions fixed in Awake. Awake also attaches the component to BattleNotices, which the static
 * Show methods call, and the interface method leads on to ShowToast. ShowToast fills in the text
 * and colour, stops the running routine and starts ShowRoutine, which fades in, waits and fades
 * out. HideImmediate sets the resting state, both at the start and after a completed toast.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The short banner that slides in, holds and slides out. One per scene; callers use the static
/// <see cref="Show"/>. A new toast replaces the current one at once (there is no queue). The slide
/// and fades run on unscaled time, the hold on game time, so a paused game holds the banner.
/// </summary>
public sealed class ToastSystem : Behaviour, IBattleNotices
{
    public RectTransform? toastRoot;
    public CanvasGroup? canvasGroup;
    public Image? background;
    public UiText? rtlMessageText;
    public UiText? fallbackMessageText;
    public float showSeconds;
    public float fadeInSeconds;
    public float fadeOutSeconds;
    /// <summary>
    /// Only the size counts; Awake drops the sign.
    /// </summary>
    public float slideDistance;
    public AnimationCurve? moveCurve;
    public Color infoColor;
    public Color successColor;
    public Color warningColor;
    public Color errorColor;

    private Coroutine? _toastRoutine;
    private Vector2 _shownPosition;
    private Vector2 _hiddenPosition;

    public ToastSystem()
    {
        showSeconds = 2.2f;
        fadeInSeconds = 0.18f;
        fadeOutSeconds = 0.22f;
        slideDistance = 44f;
        moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        infoColor = new Color(0.08f, 0.13f, 0.22f, 0.96f);
        successColor = new Color(0.08f, 0.34f, 0.2f, 0.96f);
        warningColor = new Color(0.52f, 0.34f, 0.05f, 0.96f);
        errorColor = new Color(0.52f, 0.08f, 0.08f, 0.96f);
    }

    public static ToastSystem? Instance { get; private set; }

    public static bool HasInstance => IsAlive(Instance);

    /// <summary>Shows a toast on the scene's banner; without one the message goes to the log as a warning.</summary>
    public static void Show(string message, ToastTone tone) => BattleNotices.Show(message, tone);

    /// <summary>False, with <paramref name="missingMessage"/> shown as a warning, when a form's required <paramref name="text"/> is empty.</summary>
    public static bool RequireFilled(string text, string missingMessage)
    {
        // Only the length is tested, so a text of blanks counts as filled.
        if (text.Length > 0) return true;
        Show(missingMessage, ToastTone.Warning);
        return false;
    }

    /// <summary>The placeholder answer of features that are not there yet.</summary>
    public static void ShowComingSoon()
    {
        GameAudio.Play(GameAudioKey.Error);
        Show("به زودی", ToastTone.Info);
    }

    /// <summary>Told by the strike launchers when they are not ready to fire.</summary>
    public static void ShowWeaponNotReady() => BattleNotices.ShowWeaponNotReady();

    protected override void Awake()
    {
        // The first live instance keeps the role; a later one logs a warning and stays
        // unregistered.
        if (HasInstance && Instance != this)
        {
            Log.Warning($"[ToastSystem] More than one ToastSystem exists in this scene. (on '{Name}')");
            return;
        }
        Instance = this;
        BattleNotices.Attach(this);
        // Has to come before the positions are read, because toastRoot may be found only here.
        ResolveReferences();
        _shownPosition = IsAlive(toastRoot) ? toastRoot!.AnchoredPosition : Vector2.Zero;
        // The hidden place lies below the shown one, so the banner rises into view. A banner
        // resting at y = -140 with the default distance hides at -184.
        _hiddenPosition = _shownPosition + new Vector2(0f, -MathF.Abs(slideDistance));
        HideImmediate();
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the property, so destroying a duplicate leaves the
        // first one in place.
        if (Instance == this) Instance = null;
        BattleNotices.Detach(this);
    }

    public void ShowToast(string message) => ShowToast(message, ToastTone.Info);

    void IBattleNotices.ShowNotice(string message, ToastTone tone) => ShowToast(message, tone);

    public void ShowToast(string message, ToastTone tone)
    {
        // A blank message is ignored and leaves a toast already on screen untouched.
        if (string.IsNullOrWhiteSpace(message)) return;
        ResolveReferences();
        if (IsAlive(rtlMessageText)) rtlMessageText!.Text = message;
        // Both fields can hold the same label, since the fallback search takes the first text it
        // finds.
        if (IsAlive(fallbackMessageText) && fallbackMessageText != rtlMessageText) fallbackMessageText!.Text = message;
        if (IsAlive(background)) background!.Color = ColorOf(tone);
        // Two routines would both write the alpha and the position. The new one starts again from
        // the hidden position, wherever the old one had got to.
        if (_toastRoutine is not null) StopCoroutine(_toastRoutine);
        _toastRoutine = null;
        _toastRoutine = StartCoroutine(ShowRoutine());
    }

    private Color ColorOf(ToastTone tone) => tone switch
    {
        ToastTone.Success => successColor,
        ToastTone.Warning => warningColor,
        ToastTone.Error => errorColor,
        _ => infoColor,
    };

    /// <summary>
    /// Fills in only references that are unset or destroyed, searching inactive children too. A
    /// banner made by ToastBannerBuilder gets all of its references this way.
    /// </summary>
    private void ResolveReferences()
    {
        if (!IsAlive(toastRoot)) toastRoot = Transform as RectTransform;
        if (!IsAlive(canvasGroup)) canvasGroup = GetComponent<CanvasGroup>();
        if (!IsAlive(background)) background = GetComponent<Image>();
        if (!IsAlive(rtlMessageText)) rtlMessageText = GetComponentsInChildren<UiText>(true).FirstOrDefault(t => t.RightToLeft);
        if (!IsAlive(fallbackMessageText)) fallbackMessageText = GetComponentInChildren<UiText>(true);
    }

    private IEnumerator ShowRoutine()
    {
        if (IsAlive(canvasGroup))
        {
            // The banner must not catch clicks meant for the screen beneath it.
            canvasGroup!.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        yield return Fade(0f, 1f, _hiddenPosition, _shownPosition, fadeInSeconds);
        // With the defaults and game time at normal speed, a toast lasts about 0.18 + 2.2 + 0.22 =
        // 2.6 seconds.
        yield return new WaitForSeconds(showSeconds);
        yield return Fade(1f, 0f, _shownPosition, _hiddenPosition, fadeOutSeconds);
        HideImmediate();
        _toastRoutine = null;
    }

    private IEnumerator Fade(float a0, float a1, Vector2 p0, Vector2 p1, float seconds)
    {
        // The lower limit keeps the division below valid when a duration is set to zero.
        float d = MathF.Max(0.01f, seconds);
        float elapsed = 0f;
        Apply(a0, p0);
        while (elapsed < d)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= d) break;
            float t = Math.Clamp(elapsed / d, 0f, 1f);
            // The curve shapes only the position; the alpha stays linear. After 0.09 of 0.18
            // seconds t is 0.5 and the alpha is half way. Without a curve the position is linear
            // too.
            float c = moveCurve is not null ? moveCurve.Evaluate(t) : t;
            Apply(a0 + (a1 - a0) * t, p0 + (p1 - p0) * c);
            yield return null;
        }
        // Sets the exact end values, because the loop stops before applying its last step.
        Apply(a1, p1);
    }

    private void Apply(float alpha, Vector2 position)
    {
        if (IsAlive(canvasGroup)) canvasGroup!.Alpha = alpha;
        if (IsAlive(toastRoot)) toastRoot!.AnchoredPosition = position;
    }

    private void HideImmediate()
    {
        if (IsAlive(canvasGroup))
        {
            canvasGroup!.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        if (IsAlive(toastRoot)) toastRoot!.AnchoredPosition = _hiddenPosition;
    }

    /// <summary>
    /// Clears a static reference that could otherwise outlive the scene it came from, before the
    /// first scene's Awake sets a new one.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Instance = null;
}
