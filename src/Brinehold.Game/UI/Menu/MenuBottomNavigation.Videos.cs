/*
 * Runs the two looping background videos of the menu, one for the Attack page and one shared by
 * the other pages. Set-up starts preparing both players; a prepared player plays, and its first
 * frame sets its has-frame flag and calls ApplyBackgroundVideo. That method chooses by the
 * selected tab and does nothing until there is both a valid selection and a frame. Tear-down
 * removes the event handlers that set-up added.
 */
namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    private void SetUpBackgroundVideos()
    {
        if (!IsAlive(backgroundVideoPlayer) || !IsAlive(backgroundVideoImage) || attackBackgroundVideo is null ||
            !IsAlive(otherPagesBackgroundVideoPlayer) || !IsAlive(otherPagesBackgroundVideoImage) || otherPagesBackgroundVideo is null)
        {
            // One missing part switches off both videos, and ApplyBackgroundVideo then returns at
            // its first check.
            Log.Warning("Menu background videos are not fully assigned.");
            _videosEnabled = false;
            return;
        }
        _videosEnabled = true;
        // Both images stay hidden until a frame exists, so neither is drawn without a video
        // texture.
        backgroundVideoImage!.Enabled = false;
        otherPagesBackgroundVideoImage!.Enabled = false;
        PreparePlayer(backgroundVideoPlayer!, attackBackgroundVideo);
        PreparePlayer(otherPagesBackgroundVideoPlayer!, otherPagesBackgroundVideo);
    }

    private void PreparePlayer(VideoPlayer player, VideoClip clip)
    {
        player.PlayOnAwake = false;
        player.IsLooping = true;
        player.Clip = clip;
        player.SendFrameReadyEvents = true;
        // The handlers go on before Prepare, so that its completion cannot be missed.
        player.PrepareCompleted += OnVideoPrepared;
        player.FrameReady += OnVideoFrameReady;
        player.Prepare();
    }

    private void TearDownBackgroundVideos()
    {
        foreach (var player in new[] { backgroundVideoPlayer, otherPagesBackgroundVideoPlayer })
        {
            // A plain null test, so a player that is destroyed but still referenced also loses its
            // handlers.
            if (player is null) continue;
            player.PrepareCompleted -= OnVideoPrepared;
            player.FrameReady -= OnVideoFrameReady;
        }
    }

    private static void OnVideoPrepared(VideoPlayer player) => player.Play();

    private void OnVideoFrameReady(VideoPlayer player, long frame)
    {
        // Only the first frame matters, so the player stops raising this event once it has come.
        player.SendFrameReadyEvents = false;
        if (player == backgroundVideoPlayer)
        {
            if (IsAlive(backgroundVideoImage)) backgroundVideoImage!.Texture = player.Texture;
            _attackBackgroundHasFrame = true;
        }
        else if (player == otherPagesBackgroundVideoPlayer)
        {
            if (IsAlive(otherPagesBackgroundVideoImage)) otherPagesBackgroundVideoImage!.Texture = player.Texture;
            _otherPagesBackgroundHasFrame = true;
        }
        ApplyBackgroundVideo();
    }

    /// <summary>Shows the selected page's video once it has a frame, and pauses the other one.</summary>
    private void ApplyBackgroundVideo()
    {
        if (!_videosEnabled || _selectedIndex < 0 || _selectedIndex >= tabs.Count || tabs[_selectedIndex] is not { } tab) return;
        bool attack = tab.page == MenuPageId.Attack;
        var (player, image, hasFrame) = attack
            ? (backgroundVideoPlayer, backgroundVideoImage, _attackBackgroundHasFrame)
            : (otherPagesBackgroundVideoPlayer, otherPagesBackgroundVideoImage, _otherPagesBackgroundHasFrame);
        var (otherPlayer, otherImage, otherHasFrame) = attack
            ? (otherPagesBackgroundVideoPlayer, otherPagesBackgroundVideoImage, _otherPagesBackgroundHasFrame)
            : (backgroundVideoPlayer, backgroundVideoImage, _attackBackgroundHasFrame);
        // Leaving here keeps the previous page's image up until the new video has something to
        // show.
        if (!hasFrame || !IsAlive(player) || player!.Texture is not { } texture) return;
        if (IsAlive(image))
        {
            image!.Texture = texture;
            image.Enabled = true;
        }
        if (IsAlive(otherImage)) otherImage!.Enabled = false;
        if (!player.IsPlaying) player.Play();
        // A player without a frame is left running, because pausing it could keep its first frame
        // from arriving.
        if (otherHasFrame && IsAlive(otherPlayer) && otherPlayer!.IsPlaying) otherPlayer.Pause();
    }
}
