using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;
using SolveMode = Jitter2.SolveMode;
using World = Glasshide.Engine.Core.World;

namespace Glasshide.Engine.Physics;

/// <summary>
/// The scene's physics: bodies, colliders, triggers and queries, stepped by the frame loop once per fixed step of
/// 0.02 s. Queries see the colliders where the last step (or their activation) put them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Penetrations deeper than this are refined with the slower exact method.</summary>
    private const float EpaThreshold = 0.01f;

    /// <summary>Contacts the space keeps room for per body that can move (a small body touching the ground, walls and a few others), and beyond those.</summary>
    private const int ContactsPerMovingBody = 6, SpareContacts = 16;

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsAnchor> anchors = new();
    private readonly List<PhysicsWheel> wheels = new();
    private readonly List<Collider> scratch = new();
    private readonly List<Collider> unplaced = new(16);
    private readonly List<IDynamicTreeProxy> treeHits = new();
    private readonly TriggerTracker triggers = new();
    private readonly ContactRecorder contacts = new();
    private readonly WheelGrip grip = new();
    private readonly QueryFilter filter = new();
    private readonly SolidPairFilter solidPairs = new();
    private readonly SphereShape probe = new(0.5f);
    private JWorld? space;
    private Vector3 gravity = DefaultGravity;
    private bool deterministic = true;
    private bool ownersDirty, scalesDirty;
    private int nextPairId;
    private int bodiesInSpace, movingBodies, shapedColliders;
    private int roomBodies, roomMoving, roomShapes;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>World gravity; acts on every body that uses gravity, from the next step on (resting bodies wake up for it).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (space == null) return;
            for (int i = 0; i < anchors.Count; i++)
            {
                var a = anchors[i];
                if (a.IsDynamic && a.Owner!.UseGravity) a.Wake();
            }
        }
    }

    /// <summary>
    /// Steps give the same result on every run for the same inputs (single-threaded, fixed solving order): what
    /// replays and tests rely on. On by default; off lets the solver use worker threads.
    /// </summary>
    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (space != null) space.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Live colliders, for diagnostics and tests.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Overlapping pairs with a trigger volume after the last step.</summary>
    public int TriggerOverlapCount => triggers.OverlapCount;

    /// <summary>Trigger overlaps that have begun since the world was made (each gives an entry to both sides).</summary>
    internal long TriggerEntriesBegun { get; private set; }

    /// <summary>Frees the physics memory; the world is being disposed.</summary>
    internal void Shutdown()
    {
        space?.Dispose();
        space = null;
    }
}
