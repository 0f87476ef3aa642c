/// <summary>
/// Puts timed pushes, twists and x braking on a simulated ball and checks the motion they leave
/// behind. A test makes a body, attaches the effect through its static call, adjusts its fields
/// before the host first steps, then runs the host and reads the body. Expected speeds follow from
/// force × 0.02 s per step on a mass of 1.
/// </summary>
public class TimedForceTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    [Fact]
    public void A_push_gives_force_times_time_including_its_last_step_then_goes()
    {
        var body = BodyKit.Ball("Pushed", Vector3.zero, mass: 1f);
        var push = AddForceForTime.AddForce(body.gameObject, new Vector3(0, 10, 0), 0.3f, false);
        _host.RunSeconds(0.5f);
        // 10 per second × 0.3 s as impulses on a body of mass 1: about 3 units per second, the 15th step included
        Assert.InRange(body.velocity.y, 2.9f, 3.25f);
        Assert.True(push == null);
    }

    [Fact]
    public void A_finished_push_put_on_again_holds_what_a_new_one_holds()
    {
        var body = BodyKit.Ball("Pushed", Vector3.zero);
        var old = AddForceForTime.AddForce(body.gameObject, new Vector3(1, 2, 3), new Vector3(0, 1, 0), 0.05f, true);
        // The delay and the local direction make the old push differ from a new one, so anything
        // left over from them shows up in the field comparison below.
        old.delay = 0.01f;
        old.SetLocalDirection();
        _host.RunSeconds(0.2f);
        Assert.True(old == null);

        var other = BodyKit.Ball("Other", new Vector3(3, 0, 0));
        var push = AddForceForTime.AddForce(other.gameObject, new Vector3(0, 5, 0), 0.4f, false);
        // The finished component compares equal to null, yet its managed object lives on and is
        // handed out again, so a reference kept to an ended push may later be a live one on
        // another body.
        Assert.Same(old, push);
        Assert.Same(push, other.GetComponent<AddForceForTime>());
        Assert.Null(body.GetComponent<AddForceForTime>());
        // every field as a new push's (a field added later and not reset fails here), but what the call set
        var fresh = (AddForceForTime)Activator.CreateInstance(typeof(AddForceForTime), true)!;
        fresh.force = new Vector3(0, 5, 0);
        fresh.time = 0.4f;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                   System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var field in typeof(AddForceForTime).GetFields(all))
            Assert.True(Equals(field.GetValue(fresh), field.GetValue(push)), field.Name);
        _host.RunSeconds(0.6f);
        Assert.InRange(other.velocity.y, 1.5f, 2.5f); // 5 × 0.4 as impulses on a mass of 1
    }

    [Fact]
    public void A_delay_holds_the_push_for_its_steps()
    {
        var body = BodyKit.Ball("Pushed", Vector3.zero);
        var push = AddForceForTime.AddForce(body.gameObject, new Vector3(10, 0, 0), 1f, true);
        push.delay = 0.1f;
        // 0.1 s is five steps of 0.02 s, so the body has not moved yet; two further frames bring
        // the first impulses of 10 × 0.02 = 0.2.
        for (int i = 0; i < 5; i++) _host.RunFrames(1);
        Assert.Equal(0f, body.velocity.x, 3);
        _host.RunFrames(2);
        Assert.True(body.velocity.x > 0.1f);
    }

    [Fact]
    public void A_second_push_on_the_same_body_adds_to_the_first()
    {
        var body = BodyKit.Ball("Pushed", Vector3.zero);
        var first = AddForceForTime.AddForce(body.gameObject, new Vector3(10, 0, 0), 0.2f, true);
        var second = AddForceForTime.AddForce(body.gameObject, new Vector3(10, 0, 0), 0.2f, true);
        Assert.NotSame(first, second);
        _host.RunSeconds(0.5f);
        // Each push gives 10 × 0.2 = 2, together 4; the room above covers one extra step of 0.2
        // from each.
        Assert.InRange(body.velocity.x, 3.9f, 4.5f);
    }

    [Fact]
    public void A_leaning_twist_grows_each_step()
    {
        var body = BodyKit.Ball("Twisted", Vector3.zero);
        body.transform.rotation = Quaternion.Euler(0, 0, -45f); // up leans right (+x)
        body.constraints = RigidbodyConstraints.FreezeRotation; // it keeps leaning while it is twisted
        var twist = AddTorqueForTime.AddTorque(body.gameObject, TorqueAxis.Z, 20f, 0.3f, 0f);
        twist.extraAdaptiveTorqueLeaningRight = 5f;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // The torque is read before the step that raises it, so the first value is the
            // starting 20 and the last raise to 35 goes unrecorded.
            float before = twist.torque;
            _host.RunFrames(1);
            seen.Add(before);
        }
        Assert.Equal(new[] { 20f, 25f, 30f }, seen);
        Assert.Equal(190f, body.maxAngularVelocity);
    }

    [Fact]
    public void Braking_x_multiplies_by_one_minus_step_times_rate_and_leaves_the_rest()
    {
        var body = BodyKit.Ball("Braked", Vector3.zero);
        body.drag = 0f;
        body.velocity = new Vector3(10, 2, 1);
        SlowXForTime.Slow(body.gameObject, 0.25f, 20f);
        _host.RunFrames(1);
        // One step of 0.02 s at rate 20 keeps 1 - 0.02 × 20 = 0.6 of the speed; drag is zero above
        // so that nothing else slows it.
        Assert.Equal(6f, body.velocity.x, 2);
        Assert.Equal(2f, body.velocity.y, 2);
        Assert.Equal(1f, body.velocity.z, 2);
    }
}
