/*
 * Checks how the menu shell shows its two background videos, one for the attack page and one for
 * the other pages. VideoSources.Factory decides what a clip gets: no source, or a counting source
 * that stands in for a decoder. Since the factory is static, tests that set it clear it in a
 * finally block, after the menu inside the try has been disposed.
 */
using Brinehold.Engine;
using Brinehold.Scenes;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuBackgroundVideoTests
{
    /// <summary>
    /// Offers a texture of the clip's size and counts the frames asked for without drawing
    /// anything, so a test can tell a running video from a stalled one.
    /// </summary>
    private sealed class CountingSource(VideoClip clip) : IVideoSource
    {
        public Texture2D Texture { get; } = new(clip.Width, clip.Height) { Name = clip.Name };
        public int Frames;

        public void RenderFrame(double seconds) => Frames++;

        public void Dispose() { }
    }

    [Fact]
    public void WithoutVideoSourcesTheShellSaysSoAndShowsNoVideo()
    {
        using var menu = new MenuFixture();
        // Started before the menu loads, because the warning is logged during loading.
        using var log = LogCapture.Start();
        menu.LoadMenu();
        Assert.Contains("Menu background videos are not fully assigned.", log.Warnings);
        Assert.False(menu.Shell.backgroundVideoImage!.Enabled);
        Assert.False(menu.Shell.otherPagesBackgroundVideoImage!.Enabled);
    }

    [Fact]
    public void AVideoThatNeverDeliversAFrameLeavesItsPageWithoutVideoAndTheOtherPlaysOn()
    {
        CountingSource? other = null;
        // The attack clip gets no source, and the one made for the other clip is kept for the
        // checks below.
        VideoSources.Factory = clip => clip.Name == MenuScene.AttackVideoName ? null : other = new CountingSource(clip);
        try
        {
            using var menu = new MenuFixture();
            menu.LoadMenu();
            menu.Engine.StepFrames(10);
            var shell = menu.Shell;
            Assert.False(shell.backgroundVideoImage!.Enabled);
            // This image stays hidden although its video works, because the menu opens on the
            // attack page; its texture is already assigned.
            Assert.False(shell.otherPagesBackgroundVideoImage!.Enabled);
            Assert.Same(other!.Texture, shell.otherPagesBackgroundVideoImage.Texture);
            int frames = other.Frames;
            menu.Engine.StepFrames(5);
            // One rendered frame per engine frame proves that the missing attack video does not
            // hold this one up.
            Assert.Equal(frames + 5, other.Frames);
            Assert.False(shell.backgroundVideoPlayer!.IsPrepared);
        }
        finally
        {
            VideoSources.Factory = null;
        }
    }

    [Fact]
    public void TheAttackPagesVideoShowsOnceItHasAFrameAndTheOtherOneIsPaused()
    {
        VideoSources.Factory = clip => new CountingSource(clip);
        try
        {
            using var menu = new MenuFixture();
            menu.LoadMenu();
            menu.Engine.StepFrames(10);
            var shell = menu.Shell;
            Assert.True(shell.backgroundVideoImage!.Enabled);
            Assert.Same(shell.backgroundVideoPlayer!.Texture, shell.backgroundVideoImage.Texture);
            Assert.False(shell.otherPagesBackgroundVideoImage!.Enabled);
            Assert.True(shell.backgroundVideoPlayer.IsPlaying);
            // Only the visible page's video runs; the other player is halted although its source
            // could deliver frames.
            Assert.False(shell.otherPagesBackgroundVideoPlayer!.IsPlaying);
        }
        finally
        {
            VideoSources.Factory = null;
        }
    }
}
