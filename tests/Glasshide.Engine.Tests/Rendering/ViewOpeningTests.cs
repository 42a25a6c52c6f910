using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class ViewOpeningTests
{
    // A room 8 wide, 4 high and 6 deep around the origin, with a 4 × 2 window in its front wall at z = 3, looking out along +z.
    private sealed class Room : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ViewOpening Window;
        public readonly SceneObject Eye;

        public Room()
        {
            var w = Host.World;
            var room = w.CreateObject("Room");
            var walls = w.CreateObject("Walls", room.Transform).AddComponent<MeshRenderer>();
            walls.Mesh = MeshRecipes.Box(new Vector3(8, 4, 6));
            var glass = w.CreateObject("Window");
            glass.Transform.Position = new Vector3(0, 0, 3);
            Window = glass.AddComponent<ViewOpening>();
            Window.Size = new Vector2(4, 2);
            Window.Room = room;
            Eye = w.CreateObject("Eye");
        }

        public bool Look(Vector3 from, Vector3 euler, out OpeningView through)
        {
            Eye.Transform.Position = from;
            Eye.Transform.EulerAngles = euler;
            var view = Matrix4x4.CreateTranslation(-from) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Eye.Transform.Rotation));
            float tanV = MathF.Tan(30f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
            bool ok = Window.TryLookThrough(view, from, tanH, tanV, 0.1f, out through);
            return ok;
        }

        public Vector3 ViewPoint(Vector3 world) =>
            Vector3.Transform(world, Matrix4x4.CreateTranslation(-Eye.Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Eye.Transform.Rotation)));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void From_inside_the_window_is_a_rectangle_and_only_what_lies_beyond_it_within_its_sides_is_shown()
    {
        using var room = new Room();
        Assert.True(room.Look(Vector3.Zero, Vector3.Zero, out var through));

        // The window spans x/z of ±2/3 and y/z of ±1/3; on a 1600 × 900 target that is the middle of the picture.
        float tanV = MathF.Tan(30f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
        var (x, y, width, height) = through.PixelRect(1600, 900);
        int expectX = (int)MathF.Floor((-2f / 3f / tanH + 1) * 800), expectY = (int)MathF.Floor((-1f / 3f / tanV + 1) * 450);
        Assert.Equal(expectX, x);
        Assert.Equal(expectY, y);
        Assert.InRange(width, 1600 - 2 * expectX - 1, 1600 - 2 * expectX + 1);
        Assert.InRange(height, 900 - 2 * expectY - 1, 900 - 2 * expectY + 1);

        // Out in the field straight ahead: beyond and seen. Far off to the side: beyond, but behind the wall.
        var ahead = new Vector3(0, 0, 20);
        Assert.True(through.IsBeyond(ahead));
        Assert.True(through.Shows(room.ViewPoint(ahead), 1f));
        var aside = new Vector3(25, 0, 20);
        Assert.True(through.IsBeyond(aside));
        Assert.False(through.Shows(room.ViewPoint(aside), 1f));
        // A big thing off to the side still reaches into the window's view.
        Assert.True(through.Shows(room.ViewPoint(aside), 15f));
        // Inside the room: not beyond, drawn as usual.
        Assert.False(through.IsBeyond(new Vector3(1, 0, 1)));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, "outside the room, behind it")]
    [InlineData(0f, 0f, 8f, 180f, "outside the room, in the field looking back")]
    [InlineData(0f, 0f, 0f, 180f, "inside, with the window behind the eye")]
    public void Nothing_is_clipped_where_the_window_cannot_stand_for_the_outside(float x, float y, float z, float yaw, string where)
    {
        using var room = new Room();
        Assert.False(room.Look(new Vector3(x, y, z), new Vector3(0, yaw, 0), out _), where);
    }

    [Fact]
    public void A_window_without_a_room_or_with_an_empty_one_clips_nothing()
    {
        using var room = new Room();
        room.Window.Room = null;
        Assert.False(room.Look(Vector3.Zero, Vector3.Zero, out _));
        room.Window.Room = room.Host.World.CreateObject("Bare");
        Assert.False(room.Look(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_window_turned_out_of_view_shows_nothing()
    {
        using var room = new Room();
        // From the back wall, turned 70° toward a side wall: the window lies ahead of the eye but outside the view.
        Assert.True(room.Look(new Vector3(0, 0, -2.9f), new Vector3(0, 70, 0), out var through));
        Assert.True(through.Closed);
        Assert.Equal((0, 0, 0, 0), through.PixelRect(1280, 720));
        Assert.False(through.Shows(room.ViewPoint(new Vector3(0, 0, 20)), 1f));
    }
}
