/*
 * Taps through the loaded menu scene to check when the sign-in overlay opens and what a signed-out
 * player finds in the profile panel. `LoadMenu` has to come first, since the overlay and the
 * profile are looked up in the loaded scene. The prompt depends on the session and on a flag in
 * the save, so the tests check both the overlay and the flag.
 */
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Game.Tests.Backend;
using Brinehold.Game.Tests.UI.Menu;
using Brinehold.Scenes;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Login;

/// <summary>The sign-in overlay and the profile as the real "Menu" scene wires them.</summary>
public sealed class MenuSignInTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Searched anew on each use, inactive objects included, because a closed overlay must be found
    /// as well.
    /// </summary>
    private UiLogin Login => EngineObject.FindFirstObjectByType<UiLogin>(includeInactive: true)!;
    private MenuProfileDisplay Profile => EngineObject.FindFirstObjectByType<MenuProfileDisplay>(includeInactive: true)!;

    private void TapAttackTab() => _menu.Tap("Tab " + MenuPageId.Attack);

    [Fact]
    public void TheAttackTabOffersTheSignInOnceAndTheSaveRemembersIt()
    {
        _menu.LoadMenu();
        Assert.False(Login.IsOpen);
        Assert.False(_menu.Save.MenuSignUpPromptShown);
        TapAttackTab();
        // The overlay is checked only after an engine step has followed the tap.
        _menu.Engine.Step();
        Assert.True(Login.IsOpen);
        Assert.True(_menu.Save.MenuSignUpPromptShown);
        Assert.True(Login.chooseAuthPanelData.choose_auth_panel!.ActiveInHierarchy);

        // The back key leaves the overlay alone; skip closes it, and the prompt never comes again.
        _menu.PressBack();
        Assert.True(Login.IsOpen);
        _menu.Tap("SkipLogin");
        Assert.False(Login.IsOpen);
        TapAttackTab();
        _menu.Engine.Step();
        Assert.False(Login.IsOpen);
    }

    [Fact]
    public void ASignedInPlayerIsNeverPromptedButTheFlagIsStillSet()
    {
        _menu.LoadMenu();
        // Signed in before the first tap on the tab, so the visit uses up the prompt without
        // showing it.
        BackendTestEnvironment.SignIn();
        TapAttackTab();
        _menu.Engine.Step();
        Assert.False(Login.IsOpen);
        Assert.True(_menu.Save.MenuSignUpPromptShown);
        BackendSession.Clear();
    }

    [Fact]
    public void SignedOutTheHeaderAndPanelShowTheGuestWithTheSignInGroup()
    {
        _menu.LoadMenu();
        Assert.Equal("مهمان", Profile.playerNameText!.Text);
        Assert.Equal("تازه‌کار ۱", Profile.levelText!.Text);
        _menu.Tap("ProfileSummary");
        // The opened panel offers sign-in in place of name change and phone link.
        // `ActiveInHierarchy` also counts hidden parents, which matters for widgets nested in the
        // scene.
        Assert.True(Profile.IsPanelOpen);
        Assert.True(Profile.loginGroup!.ActiveInHierarchy);
        Assert.False(Profile.nameChangeButton!.GameObject.ActiveInHierarchy);
        Assert.False(Profile.phoneLinkPanel!.ActiveInHierarchy);
        _menu.Tap("SignInButton");
        Assert.True(Login.IsOpen);
    }
}
