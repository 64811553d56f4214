using System.Globalization;
using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Brinehold.Desktop;

/// <summary>
/// Whether the ships in front of the battle camera reach the screen. The frame is drawn as it is,
/// and again for each ship with that ship's meshes switched off; a ship counts as drawn when
/// enough pixels around its projected bounds differ between the two. Nothing ticks between the
/// draws, so the only difference is the ship. A ship that does not show is checked once more over
/// the bare sea (every other mesh, the particles and the ships' status bars switched off, the water
/// kept): if it shows there, something in front of it (the shore, the rig, a nearer ship, smoke or a
/// status bar) hides it and it is not counted as in view; if it does not show even there, it is in view and not drawn.
/// The screen-space HUD is left out: the question is whether the 3D picture shows the ship. Only
/// the ship's solid meshes count: its wake and shadow are blended effects far wider than the hull.
/// </summary>
internal static class VisibilityReport
{
    /// <summary>Per-channel change that counts a pixel as different.</summary>
    public const int PixelThreshold = 16;

    /// <summary>Share of a ship's box that must change for the ship to count as drawn.</summary>
    public const float DrawnShare = 0.05f;

    /// <summary>Fewest changed pixels for a ship to count as drawn, however small its box.</summary>
    public const int DrawnMinimum = 4;

    public sealed record Sighting(string Name, float Distance, PixelBox Box, int ChangedPixels, bool Drawn);

    /// <summary>A box of screen pixels, x right and y down from the game area's top left.</summary>
    public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);
    }

    public sealed record Result(IReadOnlyList<Sighting> Ships)
    {
        public int InView => Ships.Count;
        public int Drawn => Ships.Count(s => s.Drawn);
        public int SmallestDrawn => Ships.Where(s => s.Drawn).Select(s => s.ChangedPixels).DefaultIfEmpty(0).Min();

        public string Line => string.Create(CultureInfo.InvariantCulture, $"ships in view {InView}, drawn {Drawn}, smallest {SmallestDrawn} px");
    }

    public static Result Measure(EngineRuntime engine, RenderBridge bridge, UiRenderer ui, UiDrawList list, Letterbox area)
    {
        var camera = Camera.Main;
        if (camera is null) return new Result([]);
        var ships = new List<(Ship Ship, MeshRenderer[] Parts, PixelBox Box, float Distance)>();
        foreach (var ship in Ship.ActiveShips)
        {
            if (!EngineObject.IsAlive(ship) || !ship.GameObject.ActiveInHierarchy || ship.IsSinking || ship.IsEscaped) continue;
            var parts = ship.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.HasGeometry && !r.IsTransparent).ToArray();
            if (parts.Length == 0) continue;
            var bounds = parts[0].Bounds;
            foreach (var p in parts) bounds.Encapsulate(p.Bounds);
            if (Project(camera, bounds, area) is not { } box) continue;
            ships.Add((ship, parts, box, Vector3.Distance(camera.Transform.Position, bounds.Center)));
        }
        ships.Sort((a, b) => a.Distance.CompareTo(b.Distance));

        list.Build(engine);
        var full = Draw(engine, bridge, ui, list, area);
        var first = new List<(Sighting Sight, MeshRenderer[] Parts, PixelBox Around)>();
        foreach (var (ship, parts, box, distance) in ships)
        {
            var around = Grow(box, area);
            SetEnabled(parts, false);
            Color[] without;
            try { without = Draw(engine, bridge, ui, list, area); }
            finally { SetEnabled(parts, true); }
            int changed = ChangedPixels(full, without, area.Width, around);
            first.Add((new Sighting(ship.GameObject.Name, distance, box, changed, Shows(changed, box)), parts, around));
        }
        if (first.TrueForAll(s => s.Sight.Drawn)) return new Result(first.ConvertAll(s => s.Sight));

        // The second look, once every first look is done: switching particles off clears them, and
        // the report is the run's last word, so nothing after it needs them.
        foreach (var r in engine.Rendering.Renderers.Where(r => r.IsActiveAndEnabled && !(r is MeshRenderer m && WaterRenderer.IsWater(m))).ToList())
            r.Enabled = false;
        foreach (var p in engine.Rendering.ParticleSystems.ToList()) p.Enabled = false;
        var bareSea = Draw(engine, bridge, null, null, area);
        var sightings = new List<Sighting>();
        foreach (var (sight, parts, around) in first)
        {
            if (!sight.Drawn)
            {
                SetEnabled(parts, true);
                var alone = Draw(engine, bridge, null, null, area);
                SetEnabled(parts, false);
                // Seen alone over the sea: hidden behind something, not missing.
                if (Shows(ChangedPixels(bareSea, alone, area.Width, around), sight.Box)) continue;
            }
            sightings.Add(sight);
        }
        return new Result(sightings);
    }

    private static bool Shows(int changedPixels, PixelBox box) => changedPixels >= Math.Max(DrawnMinimum, (int)(box.Area * DrawnShare));

    private static void SetEnabled(IEnumerable<Renderer> renderers, bool enabled)
    {
        foreach (var r in renderers) r.Enabled = enabled;
    }

    /// <summary>The screen box of <paramref name="bounds"/>, clipped to the area; null when it is behind the camera, beyond its far plane or mostly off screen.</summary>
    private static PixelBox? Project(Camera camera, Bounds bounds, Letterbox area)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var v = camera.WorldToViewportPoint(corner);
            if (v.Z <= camera.NearClipPlane || v.Z >= camera.FarClipPlane) return null;
            float x = v.X * area.Width, y = (1f - v.Y) * area.Height;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        var box = new PixelBox(
            Math.Clamp((int)MathF.Floor(x0), 0, area.Width), Math.Clamp((int)MathF.Floor(y0), 0, area.Height),
            Math.Clamp((int)MathF.Ceiling(x1), 0, area.Width), Math.Clamp((int)MathF.Ceiling(y1), 0, area.Height));
        // A ship mostly past the screen's edge is leaving or entering the view, not in it.
        float whole = (x1 - x0) * (y1 - y0);
        return box.Area > 0 && box.Area * 2 >= whole ? box : null;
    }

    // The gun sight's lens distortion moves pixels off the pinhole projection, more the farther
    // from the middle of the screen; only the hidden ship's pixels change, so a wider box loses nothing.
    private static PixelBox Grow(PixelBox box, Letterbox area)
    {
        float cx = (box.X0 + box.X1) * 0.5f - area.Width * 0.5f, cy = (box.Y0 + box.Y1) * 0.5f - area.Height * 0.5f;
        int lens = (int)(0.15f * MathF.Sqrt(cx * cx + cy * cy));
        int mx = 8 + lens + (box.X1 - box.X0) / 2, my = 8 + lens + (box.Y1 - box.Y0) / 2;
        return new PixelBox(Math.Max(0, box.X0 - mx), Math.Max(0, box.Y0 - my), Math.Min(area.Width, box.X1 + mx), Math.Min(area.Height, box.Y1 + my));
    }

    private static int ChangedPixels(Color[] a, Color[] b, int width, PixelBox box)
    {
        int changed = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        for (int x = box.X0; x < box.X1; x++)
        {
            int i = y * width + x;
            if (i >= a.Length || i >= b.Length) continue;
            var p = a[i];
            var q = b[i];
            if (Math.Abs(p.R - q.R) > PixelThreshold || Math.Abs(p.G - q.G) > PixelThreshold || Math.Abs(p.B - q.B) > PixelThreshold) changed++;
        }
        return changed;
    }

    // One frame of the 3D picture (with its world-space canvases) in the game area, read back.
    private static unsafe Color[] Draw(EngineRuntime engine, RenderBridge bridge, UiRenderer? ui, UiDrawList? list, Letterbox area)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        bridge.RenderAndPresent(engine.Rendering, area, ui, list);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var result = new Color[area.Width * area.Height];
                for (int y = 0; y < area.Height; y++)
                for (int x = 0; x < area.Width; x++)
                {
                    int wx = area.X + x, wy = area.Y + y;
                    result[y * area.Width + x] = wx < image.Width && wy < image.Height ? colors[wy * image.Width + wx] : default;
                }
                return result;
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
