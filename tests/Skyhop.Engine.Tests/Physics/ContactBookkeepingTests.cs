using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Physics;

public class ContactBookkeepingTests
{
    [Fact]
    public void The_physics_library_still_keeps_its_contact_tables_where_the_world_makes_them_ahead()
    {
        // Fails on a version of the library that keeps them otherwise: the reservation would then do nothing.
        using var world = new Jitter2.World();
        Assert.True(LibraryReserves.Reserve(world));
    }

    [Fact]
    public void A_ball_meeting_box_after_box_for_the_first_time_allocates_nothing_once_warm()
    {
        // The physics library files each touching pair under one of several tables by the pair's hash;
        // a table that gets its first pair late would make its storage then, in the middle of play.
        const int Boxes = 40;
        var host = PhysicsFixture.Run(scene =>
        {
            for (int i = 0; i < Boxes; i++)
                PhysicsFixture.Box(scene, "Box" + i, new Vector3(4f * i, 0f, 0f), new Vector3(2f, 1f, 2f));
            PhysicsFixture.Ball(scene, new Vector3(0f, 2f, 0f));
        });
        host.Step();
        var ball = host.Find("Ball")!;
        // Only the physics is measured: what the rest of a frame does is not this test's.
        long Land(int box)
        {
            ball.Transform.Position = new Vector3(4f * box, 1.5f, 0f);
            ball.GetComponent<Body>()!.Velocity = Vector3.Zero;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int step = 0; step < 40; step++)
                host.Runtime.Physics.Simulate(PhysicsFixture.Dt);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first landings fill what is kept for every pair (a spare contact, the ball's own lists);
        // the same few boxes again, so that the tables they use are not the ones tested below.
        for (int round = 0; round < 2; round++)
        {
            for (int box = 0; box < 4; box++)
                Land(box);
        }
        var allocating = new List<string>();
        for (int box = 4; box < Boxes; box++)
        {
            long bytes = Land(box);
            if (bytes != 0)
                allocating.Add($"box {box}: {bytes} B");
        }
        Assert.Empty(allocating);
    }
}
