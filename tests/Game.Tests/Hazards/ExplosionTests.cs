/*
 * Follows a car from the loss of its health to its wreck, mostly through the Wreck fixture. Damage
 * lowers the HealthComponent, a later check declares the death, HealthListener hears of it and
 * sets off ExplosionEffect, which changes the paint, parts, wheels and body. Because the check
 * comes after the hit, tests run a few frames between the damage and the assertions. The other
 * tests take one link out of that chain: the listener until late, the health component, or the
 * rigid body.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Tests.Kit;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Hazards;

public class ExplosionTests
{
    /// <summary>
    /// The tests look for this clip by its name in the list of played sounds, so the name here and
    /// in the assertions must agree.
    /// </summary>
    private static readonly AudioClip Boom = new("car boom", 8000, new float[800]);

    /// <summary>
    /// A drivable car with something for the explosion to act on in each of its lists. The flags
    /// leave out the listener or the health component, and the matching property is then null.
    /// </summary>
    private sealed class Wreck
    {
        public Wreck(bool listener = true, bool health = true)
        {
            Kit = new KitWorld();
            Kit.World.MakeCurrent();
            Blast = Kit.World.Templates.Register("Blast", w => w.CreateObject("Blast"));
            Car = Kit.Car();
            var o = Car.SceneObject;
            if (health)
            {
                Health = o.Add(new HealthComponent());
            }

            Paint = o.Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));
            // Has the same shape and colour as the car's paint but is not in carRenderers, so it
            // shows whether blackening one car spills over to another.
            Bystander = Kit.World.CreateObject("Other car").Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));
            Bonnet = Kit.World.CreateObject("Bonnet", o.Transform);
            Bonnet.Transform.LocalPosition = new Vector3(0f, 0.5f, 1.4f);
            Hatch = Kit.World.CreateObject("Hatch", new Vector3(3f, 0.5f, 0f), Quaternion.Identity);
            // Starts with its collider off and its body kinematic, so a later change of both can
            // only come from being listed in objectsToActivate.
            Hatch.Add(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), Enabled = false });
            Hatch.Add(new RigidBody { IsKinematic = true });
            // The null entries in carRenderers and detachableParts are deliberate: the explosion
            // has to pass over empty slots and still treat the real ones.
            Effect = o.Add(new ExplosionEffect
            {
                explosionEffectPrefab = Blast,
                explosionSound = Boom,
                explosionForce = 10f,
                carThrowForce = 6000f,
                flipForce = 1200f,
                carRenderers = [Paint, null],
                detachableParts = [Bonnet.Transform, null],
                wheelColliders = [.. Car.Wheels],
                objectsToActivate = [Hatch],
            });
            if (listener)
            {
                // Added after the health component and the effect, which it looks up on the same
                // object; the tests check that it found these two.
                Listener = o.Add(new HealthListener());
            }

            // A second of running lets the components start and the car settle, so that speed
            // measured after a blast is due to the blast.
            Kit.Run(1f);
        }

        public KitWorld Kit { get; }

        public Template Blast { get; }

        public Vehicle Car { get; }

        public HealthComponent? Health { get; }

        public MeshRenderer Paint { get; }

        public MeshRenderer Bystander { get; }

        public SceneObject Bonnet { get; }

        public SceneObject Hatch { get; }

        public ExplosionEffect Effect { get; }

        public HealthListener? Listener { get; }

        /// <summary>
        /// Counts living copies by the name the template gives them, so a blast that has been
        /// destroyed no longer counts.
        /// </summary>
        public int Blasts => Kit.World.Objects.Count(o => o.Name == "Blast" && !o.IsDestroyed);

        public void Kill()
        {
            Health!.DoDamage(1000f, Vector3.Zero);
            Kit.Frames(2);
        }
    }

    [Fact]
    public void A_car_whose_health_runs_out_burns_black_sheds_its_parts_loses_its_wheels_and_is_thrown()
    {
        var w = new Wreck();
        Assert.Same(w.Health, w.Listener!.healthComponent);
        Assert.Same(w.Effect, w.Listener.explosionEffect);
        // Taken before the hit, as the bonnet leaves its parent in the explosion and its world
        // position must not jump when it does.
        var bonnetAt = w.Bonnet.Transform.Position;
        w.Health!.DoDamage(1000f, Vector3.Zero);
        w.Kit.Frames(2);

        Assert.True(w.Effect.hasExploded);
        Assert.Equal(1, w.Blasts);
        Assert.Single(w.Kit.World.Audio.Played, p => p.Clip == "car boom");
        Assert.Equal(new Color(0f, 0f, 0f, 1f), w.Paint.Material.Color);
        Assert.Equal(Color.Red, w.Bystander.Material.Color);
        Assert.Null(w.Bonnet.Transform.Parent);
        // The two frames of flight since the detachment are allowed for, so this tolerates up to
        // half a unit instead of asking for equality.
        Assert.InRange(Vector3.Distance(bonnetAt, w.Bonnet.Transform.Position), 0f, 0.5f);
        var part = w.Bonnet.Get<RigidBody>()!;
        Assert.False(part.IsKinematic);
        Assert.All(w.Car.Wheels, wheel => Assert.False(wheel.Enabled));
        Assert.True(w.Car.Body!.Velocity.Y > 1f, $"{w.Car.Body.Velocity}");
        Assert.True(w.Car.Body.AngularVelocity.Length() > 0.1f);
        Assert.True(w.Hatch.Get<BoxCollider>()!.Enabled);
        Assert.False(w.Hatch.Get<RigidBody>()!.IsKinematic);
        Assert.True(w.Car.IsWrecked);

        // The parts fly up and out before they fall.
        w.Kit.Run(0.2f);
        Assert.True(w.Bonnet.Transform.Position.Y > bonnetAt.Y);

        // A second death after a revival does nothing more.
        w.Health.AddHealth(50f);
        // Gives the periodic health check time to see the car alive again, so that the next hit
        // counts as a new death and the explosion itself has to refuse a second run.
        w.Kit.Frames(35);
        w.Health.DoDamage(1000f, Vector3.Zero);
        w.Kit.Frames(2);
        Assert.Equal(1, w.Blasts);
        Assert.Single(w.Kit.World.Audio.Played, p => p.Clip == "car boom");
    }

    [Fact]
    public void A_driver_is_put_out_first_and_the_wreck_lets_nobody_in()
    {
        var w = new Wreck();
        // Standing 2.2 units to the side puts the player within reach of the car, so that the key
        // press below makes them its driver.
        var player = w.Kit.Player(new Vector3(-2.2f, 0f, 0f));
        var user = player.SceneObject.Add(new VehicleUser());
        w.Kit.Run(0.5f);
        w.Kit.Input.Tap(Key.F);
        w.Kit.Frames(2);
        Assert.Same(w.Car, user.Current);

        w.Health!.DoDamage(1000f, Vector3.Zero);
        w.Kit.Frames(2);
        Assert.Null(user.Current);
        Assert.Null(w.Car.Driver);
        // Being put out must also undo what driving switched off: the capsule and the player's
        // controls have to be back.
        Assert.True(player.Capsule!.Enabled);
        Assert.True(player.ControlsEnabled);
        Assert.True(Vector3.Distance(player.Transform.Position, w.Car.Transform.Position) > 1f);

        w.Kit.Run(3f);
        // The throw has moved the car, so the player is placed relative to where the wreck came
        // down, at the same offset that allowed entry before.
        player.Transform.Position = w.Car.Transform.Position + new Vector3(-2.2f, 0f, 0f);
        w.Kit.Frames(2);
        Assert.Null(user.Nearby);
        // Asks directly as well as by key, since the key press alone could fail merely because no
        // car is nearby.
        Assert.False(user.Enter(w.Car));
        w.Kit.Input.Tap(Key.F);
        w.Kit.Frames(2);
        Assert.False(user.IsDriving);
    }

    [Fact]
    public void A_listener_that_starts_on_a_body_already_dead_still_sets_off_the_explosion()
    {
        var w = new Wreck(listener: false);
        // Writing the field raises no immediate check, so 0.6 seconds are run for the periodic one
        // to declare the death. That death passes with nobody listening, and the listener added
        // later has to read the state when it starts instead of waiting for an event.
        w.Health!.Health = 0f;
        w.Kit.Run(0.6f);
        Assert.True(w.Health.IsDead);
        Assert.False(w.Effect.hasExploded);
        w.Car.SceneObject.Add(new HealthListener());
        w.Kit.Frames(1);
        Assert.True(w.Effect.hasExploded);
        Assert.Equal(1, w.Blasts);
    }

    [Fact]
    public void Without_a_health_component_the_listener_never_fires()
    {
        var w = new Wreck(health: false);
        Assert.Null(w.Listener!.healthComponent);
        w.Kit.Run(1f);
        Assert.False(w.Effect.hasExploded);
        Assert.Equal(0, w.Blasts);
    }

    /// <summary>
    /// The effect is triggered directly, with no blast template, sound or renderers set, so this
    /// also shows that missing pieces log no error. The frame must neither move nor be given a
    /// body.
    /// </summary>
    [Fact]
    public void An_object_without_its_own_body_sheds_parts_and_stops_its_wheels_but_is_not_thrown()
    {
        var kit = new KitWorld();
        kit.World.MakeCurrent();
        var frame = kit.World.CreateObject("Frame", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var part = kit.World.CreateObject("Panel", frame.Transform);
        var wheelObject = kit.World.CreateObject("Wheel", frame.Transform);
        var wheel = wheelObject.Add(new WheelCollider());
        var effect = frame.Add(new ExplosionEffect { detachableParts = [part.Transform], wheelColliders = [wheel], explosionForce = 5f });
        kit.Frames(1);
        effect.TriggerExplosion();
        Assert.Null(part.Transform.Parent);
        Assert.False(wheel.Enabled);
        Assert.Null(frame.Get<RigidBody>());
        Assert.Equal(new Vector3(0f, 1f, 0f), frame.Transform.Position);
        Assert.Empty(kit.World.Log.Lines(LogLevel.Error));
    }
}
