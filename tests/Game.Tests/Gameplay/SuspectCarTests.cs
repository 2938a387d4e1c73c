/*
 * Tests a suspect car's reactions, namely speed boosts and crashing, and the rebinding of clothing
 * to another skeleton. The constructor builds one car at speed 6 with an animator and steps once,
 * so every test begins with a car that has started. FollowSpeed is the speed the car aims for and
 * changes at once, while the controller's speed eases after it; the boost test depends on that
 * difference.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class SuspectCarTests : IDisposable
{
    private readonly PursuitFixture m_f = new();
    private readonly ScannableCar m_car;
    private readonly SplineController m_controller;

    public SuspectCarTests()
    {
        m_car = m_f.Car(Vector3.Zero, speed: 6f);
        m_controller = m_car.m_splineController!;
        var animator = m_car.SceneObject.AddComponent<Animator>();
        animator.AddState("Idle");
        // The helper below is given the same state names as the animator, so a new state belongs
        // in both places.
        animator.AddState(ScannableCar.ANIM_SUSPECTCAR_FLIPPED, new AnimationClip("Flip", 1f));
        m_car.m_animator = m_car.SceneObject.AddComponent<AnimatorHelper>(h => h.SetStates(["Idle", ScannableCar.ANIM_SUSPECTCAR_FLIPPED]));
        m_f.Host.Step();
    }

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void A_boost_eases_towards_double_speed_for_one_second_then_back()
    {
        m_car.GiveSpeedBoost();
        Assert.Equal(12f, m_car.FollowSpeed);

        float peak = 0f;
        // The condition records the speed and returns false each time, so the loop samples every
        // frame up to 0.98 s. That is just before the boost ends, and the next 0.05 s cross the
        // one-second mark.
        m_f.SecondsUntil(() => { peak = MathF.Max(peak, m_controller.Speed); return false; }, 0.98f);
        Assert.Equal(12f, m_car.FollowSpeed);
        m_f.Host.RunFor(0.05f);
        Assert.Equal(6f, m_car.FollowSpeed);

        // With a 1 s smooth time the car never gets near double speed in the boost's second.
        Assert.InRange(peak, 8f, 11f);
        m_f.Host.RunFor(6f);
        Assert.Equal(6f, m_controller.Speed, 1);
    }

    [Fact]
    public void A_second_boost_within_the_second_is_ended_by_the_first_reset()
    {
        m_car.GiveSpeedBoost();
        m_f.Host.RunFor(0.5f);
        m_car.GiveSpeedBoost();

        // This is 1.05 s after the first boost but only 0.55 s after the second. The speed is back
        // at 6, so the second call neither extends the boost nor makes 12 the speed to return to.
        m_f.Host.RunFor(0.55f);

        Assert.Equal(6f, m_car.FollowSpeed);
    }

    [Fact]
    public void Flipping_twice_crashes_once_and_a_later_boost_does_not_move_the_car()
    {
        m_car.CarScanned();
        var outline = m_car.GetComponent<MeshOutline>()!;
        Assert.True(outline.Enabled);

        m_car.Rammed();
        // The step puts the second crash call in a later frame, so a guard that lasts for one
        // frame only would not be enough.
        m_f.Host.Step();
        m_car.FlipCar();
        m_car.GiveSpeedBoost();
        m_f.Host.RunFor(0.5f);

        // Rammed and FlipCar lead to the same crash, which may slow the pedestrians down only
        // once.
        Assert.Equal(1, m_f.Slowdowns);
        Assert.True(m_car.IsCrashed);
        Assert.Equal(0f, m_controller.Speed);
        Assert.False(outline.Enabled);
        Assert.Equal(ScannableCar.ANIM_SUSPECTCAR_FLIPPED, m_car.m_animator!.GetCurrentStateName(0));
    }

    [Fact]
    public void Clothing_is_rebound_by_bone_name_and_a_missing_name_is_reported()
    {
        var skeleton = new SceneObject("Skeleton");
        var hips = new SceneObject("Hips", skeleton.Transform).Transform;
        var spine = new SceneObject("Spine", skeleton.Transform).Transform;
        var target = skeleton.AddComponent<SkinnedMesh>(s => s.Bones = [hips, spine]);
        var clothing = new SceneObject("Jacket");
        var ownHips = new SceneObject("Hips", clothing.Transform).Transform;
        var ownTail = new SceneObject("Tail", clothing.Transform).Transform;
        var ownSpine = new SceneObject("Spine", clothing.Transform).Transform;
        // The extra bone in the middle shifts Spine to index 2 here, while the target has it at 1.
        // Matching by index would bind the wrong bone.
        var own = clothing.AddComponent<SkinnedMesh>(s => s.Bones = [ownHips, ownTail, ownSpine]);
        var fix = clothing.AddComponent<ClothingFix>(c => c.targetSkin = target);
        var messages = new List<string>();
        m_f.Host.World.Log.Written += e => messages.Add(e.Message);

        fix.Fix();

        // The array keeps its length and order, with null for the missing bone, because skin
        // weights refer to bones by index. Dropping Tail would move Spine to another slot.
        Assert.Equal([hips, null, spine], own.Bones);
        Assert.Equal("Unable to map bone \"Tail\" to target skeleton.", Assert.Single(messages, m => m.StartsWith("Unable")));
        Assert.Contains("Get Bones\nHips\nSpine\n", messages);
        Assert.Contains("Add Bones\nHips\nTail\nSpine\n", messages);
    }
}
