/*
 * Checks the naval UI art at three levels: ids lead to sprites that can be painted, button ids are
 * shared or distinct as intended, and a skinned button swaps its sprite as its state changes. The
 * first and last tests need a running engine, while the middle one only compares ids.
 */
using System.Reflection;
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Art;

public sealed class NavalArtTests
{
    /// <summary>
    /// Constants are read by reflection, so a newly added id is tested without an edit here. A
    /// constant that is only a prefix must end in a dot, or the test will demand a recipe for it.
    /// </summary>
    private static IEnumerable<string> AllIds() =>
        typeof(NavalArt).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(id => !id.EndsWith('.')) // prefixes of numbered art, not ids
            .Concat(Enumerable.Range(1, 5).Select(NavalArt.BadgeId))
            .Concat(from s in Enum.GetValues<NavalButtonStyle>()
                    from st in Enum.GetValues<NavalButtonState>()
                    select NavalArt.ButtonId(s, st));

    [Fact]
    public void EveryArtIdHasARecipeThatPaintsHeadless()
    {
        using var engine = GameTest.Engine();
        engine.LoadScene("Empty", () => { });
        foreach (var id in AllIds())
        {
            Assert.True(SpriteArt.IsRegistered(id), id);
            Assert.True(SpriteArt.TryGet(id, out var sprite), id);
            Assert.True(sprite.Texture.Width >= 16 && sprite.Texture.Height >= 16, id);
        }
        // Frames and buttons stretch; their corners must stay inside the picture.
        foreach (var id in new[] { NavalArt.Panel, NavalArt.Frame, NavalArt.Bar, NavalArt.ButtonId(NavalButtonStyle.Primary, NavalButtonState.Normal) })
        {
            var s = NavalArt.Get(id);
            // Opposite borders are added, X with Z and Y with W, and must leave some middle to
            // stretch: borders of 20 on the left and right need a picture wider than 40.
            Assert.True(s.Border.X + s.Border.Z < s.Rect.Width && s.Border.Y + s.Border.W < s.Rect.Height, id);
        }
    }

    [Fact]
    public void EachFamilyHasItsOwnPlatesAndDisabledLooksTheSameForAll()
    {
        var normalAndPressed = (from s in Enum.GetValues<NavalButtonStyle>()
                                from st in new[] { NavalButtonState.Normal, NavalButtonState.Pressed }
                                select NavalArt.ButtonId(s, st)).ToList();
        Assert.Equal(normalAndPressed.Count, normalAndPressed.Distinct().Count());
        // Disabled is the one state whose id ignores the style, so AllIds yields that id once per
        // style.
        Assert.Single(Enum.GetValues<NavalButtonStyle>().Select(s => NavalArt.ButtonId(s, NavalButtonState.Disabled)).Distinct());
    }

    [Fact]
    public void TheSkinFollowsTheButtonsState()
    {
        using var engine = GameTest.Engine();
        engine.LoadScene("Skin", () => { });
        GameTest.EventSystem();
        var canvas = UiFactory.CreateScreenCanvas("Canvas");
        var rt = UiFactory.CreateRect("Button", canvas.Transform);
        rt.SizeDelta = new Vector2(300, 120);
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var skin = NavalButtonSkin.Apply(button, NavalButtonStyle.Danger);
        engine.Step();

        Assert.Same(NavalArt.Button(NavalButtonStyle.Danger, NavalButtonState.Normal), image.Sprite);
        Assert.Equal(ImageType.Sliced, image.Type);
        // The button's own transition must be off, so that it does not alter the image the skin
        // drives.
        Assert.Equal(SelectableTransition.None, button.Transition);

        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the button's centre.
        engine.TouchDown(0, (c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        engine.Step();
        Assert.Equal(NavalButtonState.Pressed, skin.State);
        Assert.Same(NavalArt.Button(NavalButtonStyle.Danger, NavalButtonState.Pressed), image.Sprite);
        engine.TouchUp(0, (c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);

        // The touch is released first, so the disabled plate is not checked in the middle of a
        // press.
        button.Interactable = false;
        engine.Step();
        Assert.Same(NavalArt.Button(NavalButtonStyle.Danger, NavalButtonState.Disabled), image.Sprite);
    }
}
