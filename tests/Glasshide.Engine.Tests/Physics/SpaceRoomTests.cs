using System.Numerics;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

/// <summary>The physics space's own lists are reached by name to give them room; a renamed one would only show as rare bytes in play.</summary>
public class SpaceRoomTests
{
    [Fact]
    public void Every_list_of_the_physics_space_that_is_given_room_is_found()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Scene.Body(Scene.Ball(t.World, "Ball", new Vector3(0f, 1f, 0f), 0.25f));
        t.Host.RunFrames(2);
        Assert.Null(SpaceRoom.Missing);
    }
}
