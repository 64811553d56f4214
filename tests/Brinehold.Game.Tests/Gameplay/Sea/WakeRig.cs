using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

/// <summary>A hull with a box collider and a ribbon object, moved by hand one frame at a time.</summary>
internal sealed class WakeRig : IDisposable
{
    public WakeRig(ShipWakeSettings? settings = null, bool withRibbon = true, bool withCollider = true)
    {
        Engine = TestEngine.Create(7, typeof(ShipWake).Assembly);
        Engine.LoadScene("wake", () => { });
        Hull = new GameObject("Hull");
        if (withCollider)
        {
            Collider = Hull.AddComponent<BoxCollider>();
            Collider.Size = new Vector3(6f, 3f, 20f);
        }
        if (withRibbon)
        {
            var ribbon = new GameObject("Ribbon");
            Filter = ribbon.AddComponent<MeshFilter>();
            Renderer = ribbon.AddComponent<MeshRenderer>();
        }
        Template = new Material("Particles/Unlit") { Name = "Foam Template" };
        Wake = new ShipWake(Hull.Transform, Collider, Filter, Renderer, null, Template, settings ?? ShipWakeSettings.Default);
        Wake.Reset(0f);
    }

    public TestEngine Engine { get; }
    public GameObject Hull { get; }
    public BoxCollider? Collider { get; }
    public MeshFilter? Filter { get; }
    public MeshRenderer? Renderer { get; }
    public Material Template { get; }
    public ShipWake Wake { get; }

    /// <summary>Moves the hull by <paramref name="step"/>, runs one frame and ticks the wake with the reported speed.</summary>
    public void Frame(Vector3 step, float reportedSpeed, float dt = 1f / 60f)
    {
        Hull.Transform.Position += step;
        Engine.Step(dt);
        Wake.Tick(reportedSpeed);
    }

    /// <summary>Sails along +z at <paramref name="speed"/> for <paramref name="seconds"/>.</summary>
    public void Sail(float speed, float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Frame(new Vector3(0f, 0f, speed * dt), speed, dt);
    }

    public void Dispose()
    {
        Wake.Dispose();
        Engine.Dispose();
    }
}
