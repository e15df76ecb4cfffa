/*
 * Moves a WalkAgent over a flat WalkArea by ticking it by hand, and checks its speed, its arrival
 * and its limits. The area's 2D points are X and Z in the world, and its Height supplies Y.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Nav;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Nav;

public sealed class WalkAgentTests
{
    private static WalkAgent Agent(WalkArea area)
    {
        // The loop is not kept; it is created for what its constructor sets up, ahead of the scene
        // object.
        _ = new EngineLoop(new ManualClock());
        var agent = new SceneObject("player").AddComponent<WalkAgent>();
        agent.Area = area;
        agent.Speed = 2;
        agent.Acceleration = 40;
        return agent;
    }

    [Fact]
    public void It_accelerates_to_its_speed_and_arrives_exactly()
    {
        var agent = Agent(new WalkArea().AddRectangle(new Vector2(-10, -10), new Vector2(10, 10)));
        agent.SetDestination(new Vector3(0, 0, 3));

        agent.Tick(0.025f);
        Assert.Equal(0.025f * 1f, agent.Transform.Position.Z, 4); // 40 m/s² for 0.025 s gives 1 m/s
        // The cap of 200 ticks is about 3.3 s, ample for 3 m at 2 m/s, and ends the loop if the
        // agent never arrives.
        for (var i = 0; i < 200 && agent.HasPath; i++)
        {
            agent.Tick(1 / 60f);
            Assert.True(agent.Velocity.Length() <= 2.0001f);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(0, 0, 3), agent.Transform.Position);
        Assert.Equal(0, agent.RemainingDistance);
    }

    [Fact]
    public void A_destination_off_the_area_is_brought_onto_it_and_steps_slide_along_the_border()
    {
        var area = new WalkArea { Height = 0.5f }.AddRectangle(new Vector2(-2, -2), new Vector2(2, 2));
        var agent = Agent(area);
        agent.Warp(new Vector3(0, 0, 0));
        Assert.Equal(0.5f, agent.Transform.Position.Y);

        agent.SetDestination(new Vector3(10, 0, 1));

        // X is pulled from 10 to the border at 2, Z stays 1 and Y takes the area's height.
        Assert.Equal(new Vector3(2, 0.5f, 1), agent.Destination);
        for (var i = 0; i < 600 && agent.HasPath; i++)
        {
            agent.Tick(1 / 60f);
            Assert.True(area.Contains(agent.Transform.Position));
        }

        Assert.Equal(2f, agent.Transform.Position.X, 4);
    }

    [Fact]
    public void Polygons_decide_what_is_walkable_and_a_stopped_agent_stands()
    {
        var area = new WalkArea().AddPolygon(new(0, 0), new(4, 0), new(0, 4));
        Assert.True(area.Contains(new Vector3(1, 0, 1)));
        Assert.False(area.Contains(new Vector3(3, 0, 3)));
        // The slanted edge is the line X + Z = 4, so the nearest point to (3, 3) is (2, 2), and
        // the height 7 is replaced by the area's 0.
        Assert.Equal(new Vector3(2, 0, 2), area.ClosestPoint(new Vector3(3, 7, 3)));

        var agent = Agent(area);
        agent.Warp(new Vector3(0.5f, 0, 0.5f));
        agent.SetDestination(new Vector3(0.5f, 0, 3));
        agent.IsStopped = true;
        agent.Tick(0.5f);
        Assert.Equal(0.5f, agent.Transform.Position.Z);
    }
}
