using System.Diagnostics.CodeAnalysis;

// The world that owns the physics frees its space (Shutdown) when it is itself disposed. A public Dispose on the physics
// would let a behaviour end the physics of a world that is still running.
[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Scope = "type",
    Target = "~T:Glasshide.Engine.Physics.PhysicsWorld", Justification = "Freed by the owning world's Dispose through Shutdown.")]
