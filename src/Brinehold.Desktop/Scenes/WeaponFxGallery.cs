using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// "WeaponFxGallery": the weapon effects side by side over the water, each replayed every second
/// and a half, to judge their size and colour: drone impact, water splash, intercept blast and the
/// gun round's impact.
/// </summary>
public static class WeaponFxGallery
{
    public const string Name = "WeaponFxGallery";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    private sealed class Replay : Behaviour
    {
        public GameObject?[] Templates = [];
        public Vector3[] Spots = [];
        public float Every = 1.5f;
        private float _next;

        protected override void Update()
        {
            if (Time.GameTime < _next) return;
            _next = Time.GameTime + Every;
            for (int i = 0; i < Templates.Length; i++)
                if (IsAlive(Templates[i])) Instantiate(Templates[i]!, Spots[i], Quaternion.Identity);
        }
    }

    private static void Build()
    {
        SceneStage.Sky(top: new Color(0.2f, 0.4f, 0.7f), horizon: new Color(0.72f, 0.8f, 0.86f), bottom: new Color(0.2f, 0.3f, 0.38f));
        SceneStage.Sun(new Vector3(40f, 30f, 0f));
        SceneStage.Sea(new Vector3(0f, 15f, 60f), 400f, 20, new Color(0.1f, 0.3f, 0.42f));
        SceneStage.MainCamera(new Vector3(0f, 26f, -20f), new Vector3(0f, 18f, 30f), farClip: 800f);

        var drone = AttackDroneTemplates.BuildDrone();
        var replay = new GameObject("Replay").AddComponent<Replay>();
        replay.Templates = [drone.impactFxPrefab, drone.waterSplashFxPrefab, drone.interceptFxPrefab, GunTemplates.BuildBulletImpact()];
        replay.Spots = [new Vector3(-9f, 15.35f, 34f), new Vector3(9f, 15f, 34f), new Vector3(-6f, 24f, 22f), new Vector3(5f, 15f, 18f)];
    }
}
