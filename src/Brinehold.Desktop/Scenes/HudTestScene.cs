/*
 * Registers six scene names that share one builder: it sets sky, camera, sun and sea, places four
 * ships with status bars, then builds the HUD. Every variant gets the same world, and the
 * requested state is only handed to a HudTestDriver together with the built HUD. A change to the
 * stage or the ships therefore shows in all six scenes.
 */
using System.Collections;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The battle HUD over a plain sea with a few ships, in each state worth looking at: the battle
/// ("HudTestScene"), the gun scope (".Scope"), the briefing being typed (".Briefing"), the lose
/// screen with its countdown (".Lose") and the win screen counting up (".Win").
/// </summary>
public static class HudTestScene
{
    public const string Name = "HudTestScene";
    public const string ScopeName = Name + ".Scope";
    public const string BriefingName = Name + ".Briefing";
    public const string LoseName = Name + ".Lose";
    public const string WinName = Name + ".Win";
    public const string PauseName = Name + ".Pause";

    /// <summary>
    /// Each entry is a closure, so registering creates no objects; the scene is built when the
    /// registry invokes it.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, () => Build(HudTestState.Battle));
        scenes.Register(ScopeName, () => Build(HudTestState.Scope));
        scenes.Register(BriefingName, () => Build(HudTestState.Briefing));
        scenes.Register(LoseName, () => Build(HudTestState.Lose));
        scenes.Register(WinName, () => Build(HudTestState.Win));
        scenes.Register(PauseName, () => Build(HudTestState.Pause));
    }

    public static void Build(HudTestState state)
    {
        // Exponential-squared fog leaves exp(-(0.006 * d)^2) of a surface's own colour: about 40%
        // at the farthest ship, some 163 units from the camera, and practically nothing at the
        // sea's edge 600 units out, which hides that edge.
        SceneStage.Sky(top: new Color(0.2f, 0.4f, 0.7f), horizon: new Color(0.7f, 0.8f, 0.88f), bottom: new Color(0.2f, 0.3f, 0.38f),
            fogDensity: 0.006f, fogColor: new Color(0.62f, 0.72f, 0.8f));

        var cam = SceneStage.MainCamera(new Vector3(0f, 14f, -40f), new Vector3(0f, 0f, 30f), farClip: 800f, fieldOfView: 55f);
        SceneStage.Sun(new Vector3(45f, 25f, 0f), intensity: 0.9f);
        SceneStage.Sea(Vector3.Zero, 1200f, 32, new Color(0.1f, 0.3f, 0.42f));

        var ships = new List<Ship>();
        var hull = new Material("Lit") { Name = "Hull" };
        // Yaw turns about the vertical axis from +z, so 90 points a bow along +x and -80 almost
        // along -x. The three hostile ships and the friendly one lie at different depths, z = 24
        // to 120.
        var placements = new (Vector3 Position, float Yaw, string Name, bool Hostile)[]
        {
            (new Vector3(-14f, 0f, 40f), 90f, "ناوچه دشمن", true),
            (new Vector3(12f, 0f, 62f), -80f, "قایق تندرو", true),
            (new Vector3(2f, 0f, 24f), 100f, "نفتکش خودی", false),
            (new Vector3(30f, 0f, 120f), -95f, "ناوشکن", true),
        };
        foreach (var (position, yaw, name, hostile) in placements)
        {
            var go = new GameObject(hostile ? "HostileShip" : "FriendlyShip");
            go.Transform.Position = position;
            go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            go.AddComponent<MeshFilter>().SharedMesh = ShipMesh(hostile);
            go.AddComponent<MeshRenderer>().SharedMaterial = hull;
            // Matches the hull outline in ShipMesh: 3.6 wide (-1.8 to 1.8) and 12.5 long (-6 to
            // 6.5). Change both together.
            go.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 3f, 12.5f);
            var ship = go.AddComponent<Ship>();
            ships.Add(ship);
            AddStatusBar(ship, hull, cam, name, hostile, hostile ? 62 : 100);
        }

        var built = DayHudBuilder.Build();
        var driver = new GameObject("HudTestDriver").AddComponent<HudTestDriver>();
        driver.State = state;
        driver.Built = built;
    }

    /// <summary>
    /// The hostile or friendly tint is baked into the mesh, which lets all the ships share one hull
    /// material.
    /// </summary>
    private static Mesh ShipMesh(bool hostile)
    {
        var body = hostile ? new Color(0.32f, 0.34f, 0.36f) : new Color(0.5f, 0.32f, 0.22f);
        var outline = new Vector2[] { new(-1.6f, -6f), new(1.6f, -6f), new(1.8f, 2f), new(0f, 6.5f), new(-1.8f, 2f) };
        // The hull is lowered by half a unit so that it dips below the sea plane at y = 0.
        return new MeshBuilder()
            .AddExtrusion(outline, 1.6f, body, Matrix4x4.CreateTranslation(0f, -0.5f, 0f))
            .AddBox(new Vector3(0f, 1.8f, -1.5f), new Vector3(2.4f, 1.8f, 3f), new Color(0.85f, 0.86f, 0.88f))
            .AddCylinder(new Vector3(0.7f, 2.6f, 0.8f), 0.35f, 2.2f, 12, new Color(0.2f, 0.2f, 0.22f))
            .ToMesh("HudTestShip");
    }

    // The ships lie still (no speed) so every screenshot frames them alike; their flag sets the radar colour.
    private static void AddStatusBar(Ship ship, Material hull, Camera cam, string name, bool hostile, int health)
    {
        var hud = ShipStatusHudBuilder.Build(ship.Transform, 7f, cam);
        var data = new ShipData { DisplayName = name, MaxHealth = 100, Speed = 0f };
        var flag = new FlagData { IsHostile = hostile };
        ship.Configure(data, flag, hull);
        hud.Setup(data, flag);
        // The health goes to the bar alone, not to the ship: 62 of 100 for a hostile ship, full
        // for the friendly one.
        hud.SetHealth(health, 100);
    }
}
