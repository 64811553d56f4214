/*
 * Runs the map's opening, idle motion and closing on unscaled time. OpenMap shows the map
 * invisibly under the cover; Update then advances the cover, calls ActivateMapContent at 64
 * percent of it, and hands input to the map when the cover ends. CloseMap either hides everything
 * at once or sets _isClosing, after which AnimateClose does the work frame by frame. Poses are
 * computed from the values CaptureAuthoredPoses stored, never from the current pose, so errors
 * can't build up. Awake has to capture those poses and build the cover and scanlines before the
 * map is opened.
 */
namespace Brinehold.UI;

public sealed partial class MenuLocationButton
{
    public const string OverlayObjectName = "Clean Map Loading Overlay";
    public const string ScanlineObjectName = "Moving Map Video Scanlines";
    public const string ScanlineTextureName = "Runtime Map Scanlines";
    private static readonly Vector2 s_up = new(0f, 1f);

    private RawImage? _mapVideoScanlines;
    private Texture2D? _mapScanlineTexture;
    private Rect _mapScanlineBaseUv = new(0f, 0f, 1f, 1f);
    private float _scanlinesStartedAt;
    private float _nextScanlineFrameAt;

    public RawImage? MapVideoScanlines => _mapVideoScanlines;

    /// <summary>Opens the map behind the tile cover; the map takes taps only once the cover has dissolved.</summary>
    public void OpenMap()
    {
        // Without a map root _isOpen stays false, and that is what lets Update use mapRoot without
        // checking it again.
        if (!IsAlive(mapRoot)) return;
        // Acknowledging comes before RefreshBadge so that the badge reads the state after it.
        GameManager.Instance?.AcknowledgeUnlockedLocations();
        RefreshBadge();
        _mapContentActivated = false;
        _isOpen = true;
        // Clearing this flag also cancels a close in progress: the map returns to its start pose
        // and the opening runs again from the beginning.
        _isClosing = false;
        _openedAt = Time.UnscaledTime;
        HideMapVideoScanlines();
        mapRoot!.GameObject.SetActive(true);
        PutMapAtStartPose();
        BeginMapOverlay();
    }

    /// <summary>Closes the map: at once while the cover still hides it, else with a short fade.</summary>
    public void CloseMap()
    {
        // A second call during the fade is ignored, otherwise it would restart the close timer.
        if (!_isOpen || _isClosing) return;
        // Before activation the map is still at alpha 0 under the cover, so there is nothing to
        // fade.
        if (!_mapContentActivated)
        {
            _isOpen = false;
            HideMapVideoScanlines();
            if (IsAlive(mapRoot)) mapRoot!.GameObject.SetActive(false);
            EndMapOverlay();
            return;
        }
        _isClosing = true;
        _closeStartedAt = Time.UnscaledTime;
        HideMapVideoScanlines();
        // Input stops as the fade starts, so a late tap can't preview or confirm a location on a
        // map that is going away.
        if (_mapCanvasGroup is not null)
        {
            _mapCanvasGroup.Interactable = false;
            _mapCanvasGroup.BlocksRaycasts = false;
        }
    }

    protected override void Update()
    {
        if (!_isOpen) return;
        float now = Time.UnscaledTime;
        // Closing returns before the opening code below, which would otherwise turn input back on
        // and overwrite the closing pose.
        if (_isClosing)
        {
            AnimateClose(now);
            return;
        }
        float elapsed = now - _openedAt;
        // The 0.1 second floor keeps a zero or negative duration from breaking the division.
        float phase = Math.Clamp(elapsed / MathF.Max(0.1f, overlayDuration), 0f, 1f);
        if (IsAlive(_mapOverlay)) _mapOverlay!.SetTime(phase, elapsed);
        // Must run before the block below. If one long frame jumps straight to phase 1, activation
        // first resets the canvas group to no input, and the block then enables it in the same
        // frame.
        if (phase >= 0.64f && !_mapContentActivated) ActivateMapContent(now);
        if (phase >= 1f)
        {
            // The ActiveSelf test makes this run once, although phase stays at 1 for as long as
            // the map is open.
            if (IsAlive(_mapOverlay) && _mapOverlay!.GameObject.ActiveSelf) EndMapOverlay();
            if (_mapCanvasGroup is not null)
            {
                _mapCanvasGroup.Interactable = true;
                _mapCanvasGroup.BlocksRaycasts = true;
            }
        }
        UpdateScanlines(now);
        if (!_mapContentActivated) return;

        float a = Math.Clamp((now - _contentOpenedAt) / MathF.Max(0.0001f, openDuration), 0f, 1f);
        mapRoot!.LocalScale = Vector3.Lerp(_mapBaseScale * 0.92f, _mapBaseScale, MapEasing.EaseOutBack(a));
        mapRoot.AnchoredPosition = Vector2.Lerp(_mapBasePosition + s_up * 28f, _mapBasePosition, MapEasing.EaseOutCubic(a));
        if (_mapCanvasGroup is not null) _mapCanvasGroup.Alpha = MapEasing.EaseOutCubic(a);
        AnimateInfo(now);
        AnimateNodes(now);
    }

    /// <summary>
    /// Starts the content's own clock, then picks the node to preview: the playable node of the
    /// active location, else the first playable one. With none, the earlier preview stays as it
    /// was.
    /// </summary>
    private void ActivateMapContent(float now)
    {
        _mapContentActivated = true;
        _contentOpenedAt = now;
        ShowMapVideoScanlines();
        PutMapAtStartPose();
        RefreshNodeStates();
        int preview = -1;
        string active = GameManager.Instance?.Save?.ActiveLocationId ?? "";
        for (int i = 0; i < nodes.Length && preview < 0; i++)
            if (IsNodePlayable(nodes[i]) && string.Equals(nodes[i].LocationId, active, StringComparison.Ordinal)) preview = i;
        // Skipped when the first loop found a node, because both loops run only while preview is
        // below 0.
        for (int i = 0; i < nodes.Length && preview < 0; i++)
            if (IsNodePlayable(nodes[i])) preview = i;
        if (preview >= 0) PreviewNode(preview);
    }

    private void PutMapAtStartPose()
    {
        if (!IsAlive(mapRoot)) return;
        mapRoot!.LocalScale = _mapBaseScale * 0.92f;
        mapRoot.AnchoredPosition = _mapBasePosition + s_up * 28f;
        if (_mapCanvasGroup is null) return;
        _mapCanvasGroup.Alpha = 0f;
        _mapCanvasGroup.Interactable = false;
        _mapCanvasGroup.BlocksRaycasts = false;
    }

    private void AnimateClose(float now)
    {
        // The close takes 0.2 seconds. Alpha falls linearly while the movement eases in: halfway,
        // alpha is 0.5 but c is only 0.125, so the map has barely moved.
        float a = Math.Clamp((now - _closeStartedAt) / 0.2f, 0f, 1f);
        float c = MapEasing.EaseInCubic(a);
        mapRoot!.LocalScale = Vector3.Lerp(_mapBaseScale, _mapBaseScale * 0.95f, c);
        mapRoot.AnchoredPosition = Vector2.Lerp(_mapBasePosition, _mapBasePosition + s_up * 18f, c);
        if (_mapCanvasGroup is not null) _mapCanvasGroup.Alpha = 1f - a;
        if (a < 1f) return;
        _isOpen = false;
        _isClosing = false;
        _mapContentActivated = false;
        HideMapVideoScanlines();
        // A close can start between 64 and 100 percent of the cover, so the cover may still be up
        // and has to be taken down here.
        EndMapOverlay();
        // The authored pose is restored before hiding, so the inactive map isn't left shrunken and
        // shifted.
        mapRoot.LocalScale = _mapBaseScale;
        mapRoot.AnchoredPosition = _mapBasePosition;
        mapRoot.GameObject.SetActive(false);
    }

    private void AnimateNodes(float now)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (node is null) continue;
            bool selected = IsNodePlayable(node) && string.Equals(node.LocationId, _previewLocationId, StringComparison.Ordinal);
            // Sine is mapped to 0..1, so the glow only grows: with the default amount of 0.18 it
            // swings between 1 and 1.18 times its base scale. Glows that lose the selection are
            // reset in RefreshNodeStates.
            if (selected && IsAlive(node.glowImage))
                node.glowImage!.Transform.LocalScale = node.GlowBaseScale
                    * (1f + glowPulseAmount * (0.5f + 0.5f * MathF.Sin(now * glowPulseSpeed * 2f * MathF.PI)));
            if (!IsAlive(node.buttonImage)) continue;
            // The tap punch lasts 0.34 seconds and peaks at 1.16 times the base scale halfway.
            // From b = 1 the exact base scale is used, as the float sine of pi isn't quite zero.
            float b = Math.Clamp((now - node.PunchStartedAt) / 0.34f, 0f, 1f);
            node.buttonImage!.Transform.LocalScale = b >= 1f ? node.ButtonBaseScale : node.ButtonBaseScale * (1f + 0.16f * MathF.Sin(MathF.PI * b));
        }
    }

    private void AnimateInfo(float now)
    {
        float a = Math.Clamp((now - _infoChangedAt) / MathF.Max(0.0001f, infoDuration), 0f, 1f);
        ApplyInfoPose(a, now);
    }

    /// <summary>Puts the info panel at the start of its entrance: small, low and transparent.</summary>
    private void ResetInfoAnimationPose() => ApplyInfoPose(0f, _infoChangedAt);

    /// <summary>
    /// Poses the panel for progress a. The elements need the clock as well, since each one starts
    /// at its own delay.
    /// </summary>
    private void ApplyInfoPose(float a, float now)
    {
        if (IsAlive(infoPanel))
        {
            infoPanel!.LocalScale = Vector3.Lerp(_infoBaseScale * 0.88f, _infoBaseScale, MapEasing.EaseOutBack(a));
            infoPanel.AnchoredPosition = Vector2.Lerp(_infoBasePosition + s_up * 22f, _infoBasePosition, MapEasing.EaseOutCubic(a));
        }
        // The panel reaches full alpha at a = 1 / 1.7, about 59 percent of the entrance, well
        // before it stops moving.
        if (_infoCanvasGroup is not null) _infoCanvasGroup.Alpha = MapEasing.EaseOutCubic(Math.Clamp(1.7f * a, 0f, 1f));
        if (IsAlive(locationArtwork))
            locationArtwork!.Transform.LocalScale = Vector3.Lerp(_artworkBaseScale * 0.9f, _artworkBaseScale, MapEasing.EaseOutBack(Math.Clamp(1.15f * a, 0f, 1f)));
        // Bounded by both lengths because the public array can be replaced after the poses were
        // captured.
        for (int i = 0; i < animatedInfoElements.Length && i < _infoElementBaseScales.Length; i++)
        {
            var element = animatedInfoElements[i];
            if (!IsAlive(element)) continue;
            // Element i starts infoStagger * i late and gets only the time that is left, so the
            // elements finish together: with the defaults, element 2 starts at 0.07 s, runs 0.41 s
            // and ends at 0.48 s. The 0.1 floor lets very late elements run past that end.
            float m = a <= 0f ? 0f : Math.Clamp((now - _infoChangedAt - infoStagger * i) / MathF.Max(0.1f, infoDuration - infoStagger * i), 0f, 1f);
            element.LocalScale = Vector3.Lerp(_infoElementBaseScales[i] * 0.82f, _infoElementBaseScales[i], MapEasing.EaseOutBack(m));
            element.AnchoredPosition = Vector2.Lerp(_infoElementBasePositions[i] + s_up * 12f, _infoElementBasePositions[i], MapEasing.EaseOutCubic(m));
        }
    }

    /// <summary>
    /// Must run while everything is still in its authored pose. Captured after PutMapAtStartPose,
    /// the 0.92 scale would become the new base and be applied a second time.
    /// </summary>
    private void CaptureAuthoredPoses()
    {
        if (IsAlive(mapRoot))
        {
            _mapBaseScale = mapRoot!.LocalScale;
            _mapBasePosition = mapRoot.AnchoredPosition;
        }
        if (IsAlive(infoPanel))
        {
            _infoBaseScale = infoPanel!.LocalScale;
            _infoBasePosition = infoPanel.AnchoredPosition;
        }
        if (IsAlive(locationArtwork)) _artworkBaseScale = locationArtwork!.Transform.LocalScale;
        _infoElementBaseScales = new Vector3[animatedInfoElements.Length];
        _infoElementBasePositions = new Vector2[animatedInfoElements.Length];
        for (int i = 0; i < animatedInfoElements.Length; i++)
        {
            // A missing element still gets a slot, so the indexes of the three arrays stay in
            // step.
            if (!IsAlive(animatedInfoElements[i])) { _infoElementBaseScales[i] = Vector3.One; continue; }
            _infoElementBaseScales[i] = animatedInfoElements[i].LocalScale;
            _infoElementBasePositions[i] = animatedInfoElements[i].AnchoredPosition;
        }
    }

    // ---- Cover ----------------------------------------------------------------------------------

    private void BuildMapOverlay()
    {
        // Without a RectTransform parent no cover is built. The map still opens on the same
        // timing, because Update counts elapsed time itself.
        if (!IsAlive(mapRoot) || mapRoot!.Parent is not RectTransform parent) return;
        var rt = UiFactory.CreateRect(OverlayObjectName, parent);
        rt.Stretch();
        // The cover is the map's sibling, not its child, which keeps it out of the map's canvas
        // group, held at alpha 0 while the cover starts.
        rt.SetSiblingIndex(mapRoot.GetSiblingIndex() + 1);
        _mapOverlay = rt.GameObject.AddComponent<CleanMapOverlayGraphic>();
        _mapOverlay.Configure(overlayCoverColor, overlayGridColor);
        _mapOverlay.RaycastTarget = false;
        rt.GameObject.SetActive(false);
    }

    private void BeginMapOverlay()
    {
        if (!IsAlive(_mapOverlay)) return;
        _mapOverlay!.Transform.SetAsLastSibling();
        _mapOverlay.GameObject.SetActive(true);
        // While it runs, the cover is a raycast target and catches the taps; EndMapOverlay gives
        // that up.
        _mapOverlay.RaycastTarget = true;
        _mapOverlay.BeginSequence();
    }

    private void EndMapOverlay()
    {
        if (!IsAlive(_mapOverlay)) return;
        _mapOverlay!.RaycastTarget = false;
        _mapOverlay.GameObject.SetActive(false);
    }

    // ---- Scanlines over the map video -----------------------------------------------------------

    private void BuildMapVideoScanlines()
    {
        var video = IsAlive(mapVideoImage) ? mapVideoImage : FindMapVideoImage();
        if (video is null || video.Transform.Parent is null) return;
        // One column of eight rows: a dark row (alpha about 0.32), a lighter one (about 0.15) and
        // six clear ones. Repeat lets the UV rectangle tile it, and Point keeps the lines sharp.
        var texture = new Texture2D(1, 8) { Name = ScanlineTextureName, FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        texture.SetPixel(0, 0, new Color(0f, 0f, 0f, 0x52 / 255f));
        texture.SetPixel(0, 1, new Color(0f, 0f, 0f, 0x26 / 255f));
        for (int y = 2; y < 8; y++) texture.SetPixel(0, y, new Color(0f, 0f, 0f, 0f));
        texture.Apply();
        _mapScanlineTexture = texture;

        var source = video.RectTransform;
        var rt = UiFactory.CreateRect(ScanlineObjectName, source.Parent!);
        rt.GameObject.Layer = video.GameObject.Layer;
        // The layout is copied from the video once, so the lines cover the same area; later
        // changes to the video's rectangle are not followed.
        rt.AnchorMin = source.AnchorMin;
        rt.AnchorMax = source.AnchorMax;
        rt.AnchoredPosition = source.AnchoredPosition;
        rt.SizeDelta = source.SizeDelta;
        rt.Pivot = source.Pivot;
        rt.LocalRotation = source.LocalRotation;
        rt.LocalScale = source.LocalScale;
        rt.SetSiblingIndex(source.GetSiblingIndex() + 1);
        _mapVideoScanlines = rt.GameObject.AddComponent<RawImage>();
        _mapVideoScanlines.Texture = texture;
        _mapVideoScanlines.Color = Color.White;
        _mapVideoScanlines.RaycastTarget = false;
        rt.GameObject.SetActive(false);
    }

    private RawImage? FindMapVideoImage()
    {
        if (!IsAlive(mapRoot)) return null;
        // Inactive children count too, since the video may be switched off when Awake runs.
        foreach (var image in mapRoot!.GameObject.GetComponentsInChildren<RawImage>(includeInactive: true))
            if (image.GetComponent<VideoPlayer>() is not null) return image;
        return null;
    }

    private void ShowMapVideoScanlines()
    {
        if (!IsAlive(_mapVideoScanlines) || _mapVideoScanlines!.GameObject.ActiveSelf) return;
        _scanlinesStartedAt = Time.UnscaledTime;
        // Zero makes the next UpdateScanlines call draw at once instead of waiting for a frame
        // slot.
        _nextScanlineFrameAt = 0f;
        float height = _mapVideoScanlines.RectTransform.Rect.Height;
        // One repeat per 8 units of height keeps each texture row one unit tall: a height of 480
        // gives 60 repeats. The height is read on showing, not when the object is built.
        _mapScanlineBaseUv = new Rect(0f, 0f, 1f, MathF.Max(1f, height / 8f));
        _mapVideoScanlines.UvRect = _mapScanlineBaseUv;
        _mapVideoScanlines.GameObject.SetActive(true);
    }

    private void UpdateScanlines(float now)
    {
        if (!IsAlive(_mapVideoScanlines) || !_mapVideoScanlines!.GameObject.ActiveSelf || now < _nextScanlineFrameAt) return;
        // Limits the scroll to 30 steps a second, whatever the frame rate.
        _nextScanlineFrameAt = now + 1f / 30f;
        float t = (now - _scanlinesStartedAt) * 0.7f;
        var uv = _mapScanlineBaseUv;
        // Only the fraction is kept, which the repeating texture makes seamless: after 2 seconds t
        // is 1.4 and the offset 0.4.
        uv.Y = t - MathF.Floor(t);
        _mapVideoScanlines.UvRect = uv;
    }

    private void HideMapVideoScanlines()
    {
        if (IsAlive(_mapVideoScanlines)) _mapVideoScanlines!.GameObject.SetActive(false);
    }

    private void DestroyMapVideoScanlines()
    {
        if (IsAlive(_mapVideoScanlines)) Destroy(_mapVideoScanlines!.GameObject);
        // The texture was created at run time and is destroyed separately, as destroying the
        // object that shows it doesn't free it.
        if (IsAlive(_mapScanlineTexture)) Destroy(_mapScanlineTexture!);
        _mapVideoScanlines = null;
        _mapScanlineTexture = null;
    }
}
