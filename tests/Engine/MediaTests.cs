/*
 * Covers particle systems, animators, audio sources, colour parsing and the value equality of
 * meshes and materials. The playback tests mostly share one pattern: build a small scene with a
 * helper, start a component, step the host by a number of 0.02 s frames, then compare the state
 * with what that much time should give. Particles and clips are expected to follow the clock's
 * TimeScale, while audio keeps real time. Expected numbers therefore depend on the frame time, the
 * clip lengths and the helpers' settings together, so changing one means working the others out
 * again.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Media;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class MediaTests
{
    // The engine knows no sounds of its own: a test registers the few it plays, with their lengths
    private static HeadlessHost WithSounds(params (string Id, float Length)[] sounds)
    {
        // Tests count on this frame time when they turn frames into seconds. The caller owns the
        // returned host and disposes it.
        var host = new HeadlessHost(frameTime: 0.02f);
        foreach ((string id, float length) in sounds) host.Runtime.Sounds.Register(new SoundRecipe(id, length, Array.Empty<SoundLayer>()));
        return host;
    }

    private static ParticleSystem Burst(Runtime runtime, string name, SceneObject? parent = null, int burst = 10)
    {
        // The optional parent puts the new object below another system's object, which is what
        // makes Play and Stop reach it.
        ParticleSystem ps = runtime.CreateObject(name, parent).AddComponent<ParticleSystem>();
        ps.BurstCount = burst;
        // With no steady rate, the particle count is the burst alone and can be compared exactly.
        ps.RatePerSecond = 0f;
        ps.Duration = 1f;
        // Equal bounds leave no spread in lifetime, so the whole burst dies together at 0.5 s.
        ps.MinLifetime = ps.MaxLifetime = 0.5f;
        return ps;
    }

    [Fact]
    public void Particles_PlayEmitsTheBurst_StopLetsThemLiveOut_AndChildrenFollowTheParent()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        ParticleSystem parent = Burst(runtime, "muzzle");
        ParticleSystem child = Burst(runtime, "sparks", parent.SceneObject, burst: 4);

        parent.Play();
        Assert.True(parent.IsPlaying && child.IsPlaying);
        // The burst is out as soon as Play returns, before any frame has run.
        Assert.Equal(10, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);

        // Five frames are 0.1 s, well inside the 0.5 s lifetime. Stop must therefore end playing
        // and emitting while all ten particles remain alive.
        host.StepFrames(5);
        parent.Stop();
        Assert.False(parent.IsPlaying || parent.IsEmitting || child.IsPlaying);
        Assert.Equal(10, parent.ParticleCount);

        // Half a second of lifetime: they are gone a little after it
        host.StepFrames(25);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsRunning);
    }

    [Fact]
    public void Particles_PlayWithoutChildren_LeavesChildSystemsAlone()
    {
        // No frame is stepped here, so a bare runtime is enough: Play emits its burst directly.
        using var runtime = new Runtime();
        ParticleSystem parent = Burst(runtime, "flash");
        ParticleSystem child = Burst(runtime, "smoke", parent.SceneObject);
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Particles_RateFollowsScaledTime_AndStopsAtTimeScaleZero()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        ParticleSystem ps = Burst(runtime, "smoke", burst: 0);
        ps.RatePerSecond = 50f;
        ps.Looping = true;
        // A lifetime of 10 s outlasts the test, so no particle dies and the count equals the
        // number emitted.
        ps.MinLifetime = ps.MaxLifetime = 10f;
        ps.Play();
        // Sixty frames are 1.2 s, and at 50 a second that makes 60 particles, give or take one for
        // rounding. With a Duration of 1 s the looping playback time has wrapped to 0.2.
        host.StepFrames(60);
        Assert.InRange(ps.ParticleCount, 59, 61);
        Assert.Equal(0.2f, ps.Time, 3);

        // If emission ignored the time scale, these 50 frames would add about 50 particles.
        runtime.Clock.TimeScale = 0f;
        host.StepFrames(50);
        Assert.InRange(ps.ParticleCount, 59, 61);
    }

    [Fact]
    public void Particles_PlaybackPosition_IsSettable_AndPastTheEndEndsEmission()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        ParticleSystem ps = Burst(runtime, "blast");
        ps.RatePerSecond = 20f;
        ps.Duration = 2f;
        ps.Play();
        host.StepFrames(10);
        Assert.Equal(0.2f, ps.Time, 3);

        // Setting the time inside the 2 s duration moves playback without ending emission.
        ps.Time = 1.5f;
        Assert.Equal(1.5f, ps.Time);
        Assert.True(ps.IsEmitting);

        // A time past the end is held to the duration, so 5 reads back as 2, and emission is over.
        ps.Time = 5f;
        Assert.Equal(2f, ps.Time);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Particles_NeverExceedTheirCapacity()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        GameMedia.Register(runtime);
        ParticleSystem ps = runtime.CreateObject("confetti").AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Confetti);
        // Set after the preset is applied, so that 64 is the limit in force when Play is called.
        ps.Capacity = 64;
        ps.Play();
        host.StepFrames(30);
        // Equality shows more than the upper bound: the effect really fills its capacity in these
        // 0.6 s, so the limit has been put to the test.
        Assert.Equal(64, ps.ParticleCount);
    }

    [Theory]
    [InlineData(GameEffects.Splash)]
    [InlineData(GameEffects.Confetti)]
    [InlineData(GameEffects.Explosion)]
    [InlineData(GameEffects.MuzzleFlash)]
    [InlineData(GameEffects.Sparkle)]
    [InlineData(GameEffects.Smoke)]
    public void EveryPreset_EmitsWhilePlaying(string preset)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        // The presets must be registered with the runtime before ApplyPreset can look one up by
        // name.
        GameMedia.Register(runtime);
        ParticleSystem ps = runtime.CreateObject("fx").AddComponent<ParticleSystem>().ApplyPreset(preset);
        ps.Play();
        host.StepFrames(10);
        Assert.True(ps.ParticleCount > 0);
        // One test on the sum covers all three coordinates, since a NaN or an infinity in any of
        // them makes the sum non-finite too.
        foreach (Particle p in ps.Particles) Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z));
    }

    private static (SceneObject Cannon, Transform Barrel, Animator Animator) Cannon(Runtime runtime)
    {
        SceneObject cannon = runtime.CreateObject("Cannon");
        Transform barrel = runtime.CreateObject("Barrel", cannon).Transform;
        // Over 1 s the barrel slides from 0 to -1 on Z and the cannon turns from 0 to 90 degrees
        // about Y, both evenly, so a pose can be read straight from the time. The empty path
        // addresses the animator's own object, and \"Barrel\" its child.
        var clip = new AnimationClip("Fire", 1f)
            .Linear("Barrel", AnimatedProperty.Position, (0f, Vector3.Zero), (1f, new Vector3(0, 0, -1)))
            .Linear("", AnimatedProperty.Rotation, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));
        // Disabled before it is attached, so the clip does not start until a test enables it.
        var anim = new Animator { Enabled = false, Clip = clip };
        cannon.AddComponent(anim);
        return (cannon, barrel, anim);
    }

    [Fact]
    public void Animator_EnablingPlaysTheClipFromTheStart_OverScaledTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        (SceneObject cannon, Transform barrel, Animator anim) = Cannon(runtime);
        // Time that passes while the animator is disabled must not count towards the clip.
        host.StepFrames(10);
        Assert.Equal(Vector3.Zero, barrel.LocalPosition);

        anim.Enabled = true;
        // 25 frames are 0.5 s, half the clip: -0.5 on Z and 45 degrees.
        host.StepFrames(25);
        Assert.Equal(-0.5f, barrel.LocalPosition.Z, 3);
        Assert.Equal(45f, cannon.Transform.LocalEulerAngles.Y, 1);

        runtime.Clock.TimeScale = 0.5f;
        // At half speed 20 frames add only 0.2 s, which takes the clip from 0.5 to 0.7.
        host.StepFrames(20);
        Assert.Equal(-0.7f, barrel.LocalPosition.Z, 3);

        // Once through, the clip holds its last pose
        runtime.Clock.TimeScale = 1f;
        // Another 0.6 s would bring the clip to 1.3 s, past its 1 s length.
        host.StepFrames(30);
        Assert.Equal(-1f, barrel.LocalPosition.Z, 3);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Animator_DisablingStops_AndEnablingAgainRestarts()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        (_, Transform barrel, Animator anim) = Cannon(runtime);
        anim.Enabled = true;
        host.StepFrames(20);
        anim.Enabled = false;
        // Disabling leaves the barrel at the pose it had reached, about -0.4, and does not put it
        // back.
        Vector3 held = barrel.LocalPosition;
        host.StepFrames(20);
        Assert.Equal(held, barrel.LocalPosition);
        Assert.False(anim.IsPlaying);

        anim.Enabled = true;
        // Enabling applies the first pose at once, before a frame is stepped. The 0.1 s that
        // follow are then counted from zero, not from the 0.4 s reached earlier.
        Assert.Equal(Vector3.Zero, barrel.LocalPosition);
        host.StepFrames(5);
        Assert.Equal(-0.1f, barrel.LocalPosition.Z, 3);
    }

    [Fact]
    public void Animator_LoopingClip_WrapsAndRaisesItsEventsEachTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        SceneObject o = runtime.CreateObject("Spinner");
        var clip = new AnimationClip("Spin", 1f, loop: true)
            .Linear("", AnimatedProperty.Position, (0f, Vector3.Zero), (1f, new Vector3(1, 0, 0)))
            .Event(0.5f, "half");
        var anim = new Animator { Clip = clip };
        var events = new List<string>();
        anim.EventReached += events.Add;
        o.AddComponent(anim);
        // 80 frames are 1.6 s. The clip wraps once and stands at 0.6, having passed its event at
        // 0.5 s and again at 1.5 s.
        host.StepFrames(80);
        Assert.Equal(0.6f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(new[] { "half", "half" }, events);
    }

    [Fact]
    public void AudioSource_PlayPauseResumeStop_AndOneShotsEndByThemselves()
    {
        using HeadlessHost host = WithSounds(("pickup", 0.45f));
        Runtime runtime = host.Runtime;
        AudioSource src = runtime.CreateObject("pickup").AddComponent<AudioSource>();
        src.Clip = "pickup";
        src.Play();
        Assert.True(src.IsPlaying);
        // 0.2 s of the 0.45 s sound have played when it is paused, so there is something left to
        // resume.
        host.StepFrames(10);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        float at = src.Time;
        host.StepFrames(10);
        Assert.Equal(at, src.Time);

        // Play on a paused source resumes rather than restarting
        int starts = src.StartCount;
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(starts, src.StartCount);
        Assert.Equal(at, src.Time);

        // 0.6 s is more than the 0.25 s remaining. An unlooped sound then stops without a call to
        // Stop, and its time goes back to zero.
        host.StepFrames(30);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void AudioSource_LoopKeepsPlaying_InRealTime_EvenWhenPaused()
    {
        using HeadlessHost host = WithSounds(("rolling", 2f));
        Runtime runtime = host.Runtime;
        AudioSource music = runtime.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = "rolling";
        music.Loop = true;
        music.Play();
        // The clock is stopped but the sound goes on: 150 frames are 3 s of real time, which in a
        // 2 s loop leaves it at 1 s.
        runtime.Clock.TimeScale = 0f;
        host.StepFrames(150);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Time, 2);
    }

    [Fact]
    public void AudioSource_OnAnInactiveObject_IgnoresPlay_AndDeactivationStopsIt()
    {
        using HeadlessHost host = WithSounds(("splash", 0.9f));
        Runtime runtime = host.Runtime;
        SceneObject o = runtime.CreateObject("splash");
        AudioSource src = o.AddComponent<AudioSource>();
        src.Clip = "splash";
        o.SetActive(false);
        src.Play();
        Assert.False(src.IsPlaying);

        o.SetActive(true);
        src.Play();
        Assert.True(src.IsPlaying);
        // Deactivating the object stops a playing source without a call to Stop.
        o.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void AudioSource_PlayOnEnable_StartsWithTheObject_AndVolumeIsClamped()
    {
        using HeadlessHost host = WithSounds(("level_music", 12f));
        Runtime runtime = host.Runtime;
        // PlayOnEnable is set before the component is attached, because attaching it to an active
        // object is what starts it. No frame is needed.
        var src = new AudioSource { Clip = "level_music", PlayOnEnable = true, Loop = true, Volume = 3f };
        runtime.CreateObject("bgm").AddComponent(src);
        Assert.True(src.IsPlaying);
        // Volume is held between 0 and 1 when it is set: 3 reads back as 1, and -1 below as 0.
        Assert.Equal(1f, src.Volume);
        src.Volume = -1f;
        Assert.Equal(0f, src.Volume);
    }

    /// <summary>
    /// The leading # is optional. Six digits give an opaque colour with alpha 255, while eight
    /// carry their own alpha: hex 40 is 64.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("10203040", 16, 32, 48, 64)]
    public void Rgba_ReadsHexColours(string hex, int r, int g, int b, int a)
        => Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), Rgba.Hex(hex));

    /// <summary>
    /// Both a wrong number of digits and a character outside the hex range raise a FormatException.
    /// </summary>
    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg0000")]
    public void Rgba_RejectsMalformedHex(string hex) => Assert.Throws<FormatException>(() => Rgba.Hex(hex));

    [Fact]
    public void EqualMeshesAndMaterials_AreEqualValues_SoTheyShareABatch()
    {
        Assert.Equal(Mesh.Box(2, 1, 4), Mesh.Box(2, 1, 4));
        Assert.Equal(Material.Solid(Rgba.Hex("#ffffff")), Material.Solid(Rgba.Hex("#ffffff")));
        // A difference of one in the blue channel is enough to make two materials unequal.
        Assert.NotEqual(Material.Solid(Rgba.Hex("#ffffff")), Material.Solid(Rgba.Hex("#fffffe")));
        // A box with a zero side is refused when it is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Box(0, 1, 1));
    }
}
