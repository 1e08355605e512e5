/*
 * Checks which contact messages 2D colliders send and how bodies move under fixed steps. xUnit
 * builds the class anew for each test, so the constructor resets the engine, empties the static
 * log and places a 2 by 2 trigger zone at the origin with a kinematic mover far to its left. Most
 * tests then move or change the mover, run fixed steps and compare ContactLog.Shared, which
 * gathers the lines of both objects in one list, so the order of the lines matters too.
 */
using Kiln.Tests.Shared;
using KilnEngine.Physics2D;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Physics2D;

[Collection(WorldCollection.Name)]
public sealed class ContactTests
{
    private readonly BoxCollider2D _zone;
    private readonly Rigidbody2D _mover;

    public ContactTests()
    {
        FreshProcess.Reset();
        ContactLog.Shared.Clear();
        _zone = Build.Box("zone", 0f, 0f, 2f, 2f);
        _zone.isTrigger = true;
        _zone.gameObject.AddComponent<ContactLog>();

        var mover = Build.Box("mover", -10f, 0f);
        mover.gameObject.AddComponent<ContactLog>();
        _mover = mover.gameObject.AddComponent<Rigidbody2D>();
        _mover.bodyType = RigidbodyType2D.Kinematic;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_begin_then_stay_then_end_on_both_sides()
    {
        // The zone spans x from -1 to 1 and the mover reaches 0.5 to each side, so they overlap
        // while the mover's centre is within 1.5 of zero: out, in, still in, out, still out.
        var steps = new[] { -10f, 0f, 0.5f, 10f, 10f };
        var perStep = new List<string[]>();
        foreach (var x in steps)
        {
            _mover.MovePosition(new Vector2(x, 0f));
            Build.FixedStep();
            perStep.Add([.. ContactLog.Shared]);
            ContactLog.Shared.Clear();
        }

        Assert.Empty(perStep[0]);
        Assert.Equal(["zone trigger begin mover", "mover trigger begin zone"], perStep[1]);
        Assert.Equal(["zone trigger stay mover", "mover trigger stay zone"], perStep[2]);
        Assert.Equal(["zone trigger end mover", "mover trigger end zone"], perStep[3]);
        Assert.Empty(perStep[4]);
    }

    [Fact]
    public void Contacts_are_reported_once_per_fixed_step_not_per_frame()
    {
        _mover.position = Vector2.zero;
        // A fixed step lasts 0.02 s. The first 0.01 runs none; with the next 0.03 the 0.04
        // gathered runs two, hence a begin and then a stay.
        Engine.Step(0.01f);
        Assert.Empty(ContactLog.Shared);
        Engine.Step(0.03f);
        Assert.Equal(
            ["zone trigger begin mover", "mover trigger begin zone", "zone trigger stay mover", "mover trigger stay zone"],
            ContactLog.Shared);
    }

    [Fact]
    public void Colliders_without_any_body_never_report()
    {
        // Overlaps the zone, but neither has a Rigidbody2D; the mover, which has one, is still at
        // x = -10.
        var other = Build.Box("static", 0.5f, 0f);
        other.gameObject.AddComponent<ContactLog>();
        Build.FixedStep();
        Assert.Empty(ContactLog.Shared);
    }

    [Fact]
    public void Ignored_layer_pairs_report_nothing_until_restored()
    {
        _mover.gameObject.layer = 9;
        Physics2DWorld.IgnoreLayerCollision(0, 9);
        Assert.True(Physics2DWorld.GetIgnoreLayerCollision(9, 0));
        // The pair was set as (0, 9) and read as (9, 0), so it holds both ways round; layer 0
        // loses just bit 9.
        Assert.Equal(~(1 << 9), Physics2DWorld.GetLayerCollisionMask(0));
        _mover.position = Vector2.zero;
        Build.FixedStep();
        Assert.Empty(ContactLog.Shared);

        Physics2DWorld.IgnoreLayerCollision(0, 9, false);
        Build.FixedStep();
        Assert.Equal(["zone trigger begin mover", "mover trigger begin zone"], ContactLog.Shared);
    }

    [Fact]
    public void Disabling_a_collider_in_contact_ends_the_contact_for_the_other_side()
    {
        _mover.position = Vector2.zero;
        Build.FixedStep();
        ContactLog.Shared.Clear();
        _mover.GetComponent<BoxCollider2D>()!.enabled = false;
        Build.FixedStep();
        Assert.Equal(["zone trigger end mover", "mover trigger end zone"], ContactLog.Shared);
    }

    [Fact]
    public void Destroying_an_object_in_contact_ends_the_contact_once()
    {
        _mover.position = Vector2.zero;
        Build.FixedStep();
        ContactLog.Shared.Clear();
        EngineObject.Destroy(_mover.gameObject);

        // The object goes at the end of the frame; the step of that frame still sees it.
        Build.FixedStep();
        // Drops what the last step with the mover logged. Of the two steps that follow, one must
        // log the zone's end line and the other nothing; the mover is gone and has no line.
        ContactLog.Shared.Clear();
        Build.FixedStep();
        Build.FixedStep();
        Assert.Equal(["zone trigger end mover"], ContactLog.Shared);
    }

    [Fact]
    public void A_falling_body_lands_on_a_floor_and_rests_there()
    {
        var floor = Build.Box("floor", 0f, -20f, 10f, 1f);
        floor.gameObject.AddComponent<ContactLog>();
        var ball = Build.At<CircleCollider2D>("ball", 0f, -17f);
        ball.gameObject.AddComponent<ContactLog>();
        var body = ball.gameObject.AddComponent<Rigidbody2D>();

        // Three seconds of simulated time, enough to fall the 2 units and settle. A second begin
        // line from bouncing would fail the log check.
        for (int i = 0; i < 150; i++)
        {
            Build.FixedStep();
        }

        // Floor top at -19.5, radius 0.5.
        Assert.Equal(-19f, body.position.y, 2);
        Assert.Equal(0f, body.velocity.y, 2);
        Assert.Equal(["floor collision begin ball", "ball collision begin floor"], ContactLog.Shared);
    }

    [Fact]
    public void A_dynamic_body_walking_into_a_wall_stops_at_it()
    {
        Physics2DWorld.gravity = Vector2.zero;
        Build.Box("wall", 5f, 30f, 1f, 4f);
        var walker = Build.Box("walker", 0f, 30f);
        var body = walker.gameObject.AddComponent<Rigidbody2D>();
        // Unhindered, 50 steps would carry the walker 10 units. The wall's left face is at 4.5 and
        // the walker is 0.5 deep on that side, so its centre stops at 4.
        body.velocity = new Vector2(10f, 0f);
        for (int i = 0; i < 50; i++)
        {
            Build.FixedStep();
        }

        Assert.Equal(4f, body.position.x, 2);
        Assert.Equal(30f, body.position.y, 3);
        Assert.Equal(0f, body.velocity.x, 3);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_and_forces_over_a_step()
    {
        Physics2DWorld.gravity = Vector2.zero;
        var body = Build.At<Rigidbody2D>("free", 100f, 100f);
        body.mass = 2f;
        body.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2f, 0f), body.velocity);
        body.AddForce(new Vector2(0f, 100f));
        Build.FixedStep();
        // The impulse gave 4 / 2 = 2 at once; the force adds 100 / 2 * 0.02 = 1 over the step. The
        // position moves by the new velocity, so y gains 1 * 0.02 = 0.02 in the same step.
        Assert.Equal(new Vector2(2f, 1f), body.velocity);
        Assert.Equal(new Vector2(100.04f, 100.02f), body.position);
    }
}
