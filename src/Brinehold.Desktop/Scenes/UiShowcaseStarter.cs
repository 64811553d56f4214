/*
 * Puts the showcase's widgets into their visible state in Start, after UiShowcaseScene.Build has
 * filled the three fields; a missing or destroyed widget is skipped.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Opens the showcase's dialog and first toast and scrolls its list once the scene's components exist.</summary>
public sealed class UiShowcaseStarter : Behaviour
{
    public const string InfoMessage = "به زودی";

    public GameMessageSystem? dialog;
    public ToastSystem? toast;
    public ScrollRect? list;

    protected override void Start()
    {
        if (IsAlive(toast)) toast!.ShowToast(InfoMessage, ToastTone.Info);
        if (IsAlive(list))
        {
            // The list's content has zero height until layout runs, so layout is forced first; a
            // scroll position is a share of the overflow, which must be known.
            Canvas.ForceUpdateCanvases();
            list!.VerticalNormalizedPosition = 0.6f;
        }
        if (IsAlive(dialog))
            dialog!.Show("هشدار", "نفت کافی برای این کار ندارید\nقیمت: " + GameplayUiText.FormatNumber(1250) + " طلا",
                "باشه", null, "رفتن به فروشگاه", null);
    }
}
