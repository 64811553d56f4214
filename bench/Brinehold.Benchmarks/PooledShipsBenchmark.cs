/*
 * Times pooled ships being switched off, stacked, taken back and reactivated within one frame,
 * followed by an engine tick and a read of their parts' world transforms. Setup builds all the
 * ships and subscribes their handlers once; after that, ships only move between the stack and the
 * live array. Between frames the stack is empty and the array holds every ship.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>
/// One battle frame's worth of pool traffic: 60 ships (hull with turret, mast and wake parts, a
/// renderer, a collider and a behaviour) released and taken again, moved, their parts' world
/// transforms read, and an event raised per ship to unchanged handlers. The steady state must
/// allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class PooledShipsBenchmark
{
    private const int Ships = 60;

    public sealed class ShipBody : Behaviour
    {
        public float Speed = 4f;
        public event Action<ShipBody>? Hit;
        public void RaiseHit() => EventDispatch.Raise(Hit, this);
        /// <summary>
        /// At speed 4 and 1/60 s this is about 0.067 units a tick. It does not build up, because
        /// Take sets the position afresh each frame.
        /// </summary>
        protected override void Update() => Transform.LocalPosition += Transform.Forward * (Speed * Time.DeltaTime);
    }

    private EngineRuntime _engine = null!;
    private readonly Stack<ShipBody> _pool = new();
    private readonly ShipBody[] _live = new ShipBody[Ships];
    private int _hits;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        var hull = MeshBuilder.Box(new Vector3(2f, 1f, 6f), Color.White);
        var material = new Material("Standard");
        var root = new GameObject("ships");
        for (int i = 0; i < Ships; i++)
        {
            var ship = new GameObject("ship");
            ship.Transform.SetParent(root.Transform);
            ship.AddComponent<MeshFilter>().SharedMesh = hull;
            ship.AddComponent<MeshRenderer>().SharedMaterial = material;
            ship.AddComponent<BoxCollider>();
            foreach (var part in new[] { "turret", "mast", "wake" })
            {
                var child = new GameObject(part);
                child.Transform.SetParent(ship.Transform, worldPositionStays: false);
                // The name's length doubles as the offset along Z: 6 for the turret, 4 for the
                // mast and the wake.
                child.Transform.LocalPosition = new Vector3(0f, 1f, part.Length);
                child.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            var body = ship.AddComponent<ShipBody>();
            // The two handlers cancel out, so the count returns to its old value after each raise.
            // They are attached here once because subscribing per frame would allocate.
            body.Hit += _ => _hits++;
            body.Hit += _ => _hits--;
            // Ships enter the pool inactive, and Take relies on that to make its SetActive a real
            // activation.
            ship.SetActive(false);
            _pool.Push(body);
        }
        for (int i = 0; i < Ships; i++) _live[i] = Take(i);
        for (int i = 0; i < 5; i++) Frame();
    }

    private ShipBody Take(int i)
    {
        var ship = _pool.Pop();
        // Placed while still inactive, so the ship is already at its new position when it is
        // switched on.
        ship.Transform.SetPositionAndRotation(new Vector3(i * 3f, 0f, 40f), Rotation.Euler(0f, i * 6f, 0f));
        ship.GameObject.SetActive(true);
        return ship;
    }

    [Benchmark]
    public float Frame()
    {
        // All ships are released before any is taken. The stack then hands them back in reverse,
        // so the ship from slot 59 lands in slot 0.
        for (int i = 0; i < Ships; i++)
        {
            _live[i].GameObject.SetActive(false);
            _pool.Push(_live[i]);
        }
        // The frame number shifts the positions by one slot: with _frame at 1, slot 0 goes to x =
        // 3 and slot 59 wraps round to x = 0.
        for (int i = 0; i < Ships; i++) _live[i] = Take((i + _frame) % Ships);
        _engine.Tick(1.0 / 60.0);
        float sum = 0f;
        for (int i = 0; i < Ships; i++)
        {
            var t = _live[i].Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var part = t.GetChild(c);
                // Read after the tick has moved the parents, so the parts' world values must
                // reflect the new hull positions. The sum is returned to keep these reads from
                // being optimised away.
                sum += part.Position.X + part.Rotation.W + part.LocalToWorldMatrix.M41;
            }
            _live[i].RaiseHit();
        }
        _frame++;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
