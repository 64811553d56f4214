/*
 * Makes a button show a toast through ToastSystem, after an optional error sound; Awake attaches
 * the listener and OnDestroy removes it.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>Shows a fixed toast when its button is pressed (placeholders for features still to come).</summary>
public sealed class ToastButtonTrigger : Behaviour
{
    public Button? button;
    public string message;
    public ToastTone tone;
    public bool playErrorSound;

    private readonly Action _onClick;

    public ToastButtonTrigger()
    {
        message = "به زودی";
        tone = ToastTone.Info;
        playErrorSound = true;
        // Kept in a field so that adding and removing use the same delegate.
        _onClick = OnClicked;
    }

    protected override void Awake()
    {
        if (!IsAlive(button)) button = GetComponent<Button>();
        if (!IsAlive(button)) return;
        // Removing first keeps the listener single if it was already attached.
        button!.OnClick.RemoveListener(_onClick);
        button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(button)) button!.OnClick.RemoveListener(_onClick);
    }

    private void OnClicked()
    {
        if (playErrorSound) GameAudio.Play(GameAudioKey.Error);
        ToastSystem.Show(message, tone);
    }
}
