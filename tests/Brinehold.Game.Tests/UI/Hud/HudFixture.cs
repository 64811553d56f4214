using Brinehold.Engine;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

/// <summary>The code-built battle HUD in a loaded scene of a test engine, with the time scale put back afterwards.</summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture()
    {
        Engine = GameTest.Engine();
        Engine.LoadScene("HudTest", () => Built = DayHudBuilder.Build());
        Engine.Step();
    }

    public TestEngine Engine { get; }
    public DayHudBuilder.Result Built { get; private set; } = null!;
    public DayHud Hud => Built.Hud;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        GameplayUiInput.SetGameplayInputBlocked(false);
        Engine.Dispose();
    }
}
