using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.Timing;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>
/// What the levels do in the middle of play allocates nothing once it has happened once: objects with trigger
/// volumes switched off and on, animators switched on and off, effects played and stopped with their child systems,
/// looping routines, delayed calls cancelled, objects destroyed at the end of a frame.
/// </summary>
[Collection(QuietFrames.Name)]
public sealed class FrameGarbageTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Loops a routine that waits, as the cannon volleys do; counts its rounds.</summary>
    private sealed class Looper : Component
    {
        public int Rounds;

        protected override void OnFirstFrame() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Rounds++;
                yield return Wait.RealSeconds(0.05f);
            }
        }

        public void Later() { }
    }

    /// <summary>Counts the animator's events, as a handler of the game would.</summary>
    private sealed class EventCounter : Component
    {
        public int Count;
        private readonly Action<string> _count;

        public EventCounter() => _count = _ => Count++;

        public void Watch(Animator animator) => animator.EventReached += _count;
    }

    // A square floor with its top at height 0
    private static void AddFloor(Runtime r, float size)
    {
        SceneObject floor = r.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
    }

    [Fact]
    public void SwitchingPlayingAndLooping_AllocateNothing_AfterTheFirstRound()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        AddFloor(r, 40f);
        SceneObject ball = r.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<RigidBody>();

        // A marker volume over the ball, a cannon with a two-part clip and a muzzle effect with a child system
        SceneObject marker = r.CreateObject("marker");
        marker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var volume = marker.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f, 2f, 2f);
        volume.IsTrigger = true;
        SceneObject cannon = r.CreateObject("cannon");
        SceneObject barrel = r.CreateObject("Barrel", cannon);
        SceneObject shot = r.CreateObject("Shot", cannon);
        r.CreateObject("Look", shot);
        var animator = cannon.AddComponent<Animator>();
        animator.Clip = new AnimationClip("Fire", 0.5f)
            .Position("Barrel", (0f, Vector3.Zero), (0.2f, new Vector3(0f, 0f, -0.3f)), (0.5f, Vector3.Zero))
            .Scale("Shot/Look", (0f, Vector3.Zero), (0.1f, Vector3.One))
            .Event(0.1f, "flash");
        animator.UseUnscaledTime = true;
        cannon.AddComponent<EventCounter>().Watch(animator);
        SceneObject muzzle = r.CreateObject("Muzzle", barrel);
        var effect = muzzle.AddComponent<ParticleSystem>();
        effect.BurstCount = 5;
        var smoke = r.CreateObject("Smoke", muzzle).AddComponent<ParticleSystem>();
        smoke.BurstCount = 3;
        var looper = cannon.AddComponent<Looper>();

        // The marker off and on, the cannon's clip restarted, the effect played and stopped with its child
        void Play()
        {
            marker.SetActive(false);
            host.StepFrames(1);
            marker.SetActive(true);
            animator.Enabled = false;
            animator.Enabled = true;
            effect.Play(withChildren: true);
            host.StepFrames(10);
            effect.Stop(withChildren: true);
            host.StepFrames(1);
        }

        // The first rounds also make and destroy a brief object and leave a delayed call, so every list has its size
        void Round()
        {
            Play();
            looper.CallLater(nameof(Looper.Later), 5f);
            SceneObject brief = r.CreateObject("brief");
            brief.AddComponent<BoxCollider>();
            r.Destroy(brief);
            host.StepFrames(1);
        }

        Round();
        Round();
        int rounds = looper.Rounds;
        int events = cannon.GetComponent<EventCounter>()!.Count;
        // Then round after round of the play alone
        long bytes = 0;
        int measured = 0, played = 0;
        for (; played < 200 && measured < 20; played++)
        {
            long? round = ThreadBytes.Of(Play);
            if (round is not { } b) continue;
            bytes += b;
            measured++;
        }

        Assert.Equal(20, measured);
        Assert.Equal(0, bytes);
        // The work did happen: the loop went round, the clip raised its event, the effects emitted
        Assert.True(looper.Rounds >= rounds + 3 * played, $"the routine went round {looper.Rounds - rounds} times in {played} rounds");
        Assert.Equal(events + played, cannon.GetComponent<EventCounter>()!.Count);
        Assert.True(effect.ParticleCount > 0 && smoke.ParticleCount > 0);
        Assert.Equal(1, r.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void CancelledCallsAndEndOfFrameDestruction_AllocateNothingOnTheirOwn()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        var looper = r.CreateObject("looper").AddComponent<Looper>();
        long bytes = 0;
        int counted = 0;
        var doomed = new List<SceneObject>();
        for (int round = 0; round < 60 && counted < 6; round++)
        {
            // Made outside the count; their owner's delayed call is cancelled when it goes
            doomed.Clear();
            for (int i = 0; i < 40; i++) doomed.Add(r.CreateObject("doomed " + i));
            var caller = doomed[0].AddComponent<Looper>();
            caller.CallLater(nameof(Looper.Later), 10f);
            looper.CallLater(nameof(Looper.Later), 0.01f);
            host.StepFrames(1);

            long? spent = ThreadBytes.Of(() =>
            {
                foreach (SceneObject o in doomed) r.Destroy(o);
                host.StepFrames(1);
                host.StepFrames(1);
            });
            // The first two rounds size the engine's lists; the rest must cost nothing
            if (round >= 2 && spent is { } b)
            {
                bytes += b;
                counted++;
            }
        }

        Assert.Equal(6, counted);
        Assert.Equal(0, bytes);
        Assert.All(doomed, o => Assert.False(o.Exists));
        Assert.Equal(1, r.Routines.RunningCount);
    }

    [Fact]
    public void TheFirstDeepContactOnAThread_AllocatesNothing_OnceARuntimeWasMadeThere()
    {
        // A ball sunk deep into a box: the physics refines such a contact with storage it keeps per thread
        var box = new Jitter2.Collision.Shapes.BoxShape(1f);
        var ball = new Jitter2.Collision.Shapes.SphereShape(0.5f);
        bool hit = false;
        float depth = 0f;
        Action query = () => hit = Jitter2.Collision.NarrowPhase.MprEpa(box, ball, Jitter2.LinearMath.JQuaternion.Identity,
            new Jitter2.LinearMath.JVector(0f, 0.3f, 0f), out _, out _, out _, out depth, epaThreshold: 0.01f);
        long? DeepContact()
        {
            hit = false;
            long? bytes = ThreadBytes.Of(query);
            Assert.True(hit && depth > 0.5f);
            return bytes;
        }
        long? OnAFreshThread(bool makeRuntime)
        {
            long? bytes = null;
            Exception? failed = null;
            var thread = new Thread(() =>
            {
                try
                {
                    if (makeRuntime)
                    {
                        using var runtime = new Runtime();
                    }
                    bytes = DeepContact();
                }
                catch (Exception e)
                {
                    failed = e;
                }
            });
            thread.Start();
            thread.Join();
            if (failed is not null) throw new InvalidOperationException("the thread failed", failed);
            return bytes;
        }

        // Everything on the way compiled first, on threads of their own
        OnAFreshThread(makeRuntime: true);
        OnAFreshThread(makeRuntime: false);
        long? bare = null, warmed = null;
        for (int i = 0; i < 20 && (bare is null || warmed is null); i++)
        {
            bare ??= OnAFreshThread(makeRuntime: false);
            warmed ??= OnAFreshThread(makeRuntime: true);
        }

        // Without a runtime on the thread the first deep contact makes its storage; a runtime made it already
        Assert.True(bare > 10_000, $"a bare thread's first deep contact allocated {bare} bytes");
        Assert.Equal(0, warmed);
    }

    [Fact]
    public void ManyBodiesFallingAsleepInOneStep_AllocateNothing()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        AddFloor(r, 200f);
        var balls = new List<RigidBody>();
        void AddBalls(int count, float z)
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject ball = r.CreateObject("ball " + balls.Count);
                ball.Transform.Position = new Vector3(-90f + 12f * (i % 15), 0.5f, z + 12f * (i / 15));
                ball.AddComponent<SphereCollider>().Radius = 0.5f;
                balls.Add(ball.AddComponent<RigidBody>());
            }
        }
        // A few balls fall asleep first, so every method on the way is compiled; and the growth of the physics' list of
        // islands falling asleep, which a frame that compiles it would hide from the count
        var growth = new Stack<(Jitter2.Collision.Island, bool)>(1);
        for (int i = 0; i < 300; i++) growth.Push((null!, false));
        AddBalls(4, -90f);
        host.StepFrames(300);
        Assert.True(balls.TrueForAll(b => b.IsSleeping));
        // Then more islands than the world's working lists start with, resting apart, so they settle in the same step;
        // their first contacts are made outside the count
        AddBalls(150, -60f);
        host.StepFrames(20);
        Assert.Equal(150, balls.Count(b => !b.IsSleeping));

        long bytes = 0;
        int frames = 0, counted = 0;
        for (; frames < 600 && !balls.TrueForAll(b => b.IsSleeping); frames++)
        {
            if (ThreadBytes.Of(() => host.StepFrames(1)) is not { } b) continue;
            bytes += b;
            counted++;
        }

        Assert.True(balls.TrueForAll(b => b.IsSleeping), $"still awake after {frames} frames");
        Assert.True(counted > frames / 2, $"only {counted} of {frames} frames were quiet");
        Assert.Equal(0, bytes);
    }

    // Component types no other test uses: the first time each is switched on is the first time in the process
    private sealed class FirstOfItsKindA : Component
    {
        protected override void OnFrame() { }
    }

    private sealed class FirstOfItsKindB : Component
    {
        protected override void OnPhysicsStep() { }
    }

    private sealed class FirstOfItsKindC : Component
    {
        protected override void OnAfterFrame() { }
    }

    private sealed class EveryHook : Component
    {
        protected override void OnFrame() { }
        protected override void OnAfterFrame() { }
        protected override void OnPhysicsStep() { }
    }

    [Fact]
    public void SwitchingOnAComponentOfAKindNeverOnBefore_AllocatesNothing()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        SceneObject obj = r.CreateObject("battery");
        // The frame lists get their room from components that come and go
        Component[] roomMakers = [obj.AddComponent<EveryHook>(), obj.AddComponent<EveryHook>(), obj.AddComponent<EveryHook>()];
        host.StepFrames(2);
        foreach (Component c in roomMakers) c.Enabled = false;
        host.StepFrames(2);

        // Added switched off while the scene is built, as a cannon's parts are; switched on in play
        Component[] kinds = [new FirstOfItsKindA { Enabled = false }, new FirstOfItsKindB { Enabled = false }, new FirstOfItsKindC { Enabled = false }];
        foreach (Component c in kinds) obj.AddComponent(c);
        host.StepFrames(1);
        // The first switch-on the count could see (a compilation elsewhere hides one); the others go on uncounted
        long? first = null;
        foreach (Component c in kinds)
        {
            if (first is not null) c.Enabled = true;
            else first = ThreadBytes.Of(() => c.Enabled = true);
        }

        Assert.Equal(0, first);
        Assert.All(kinds, c => Assert.True(c.IsActiveAndEnabled));
    }

    [Fact]
    public void SavingThePreferences_AllocatesNothing_OnceTheStoreHasWrittenOnce()
    {
        // The allocation-free save goes through Linux's own calls
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new StorageTestFolder();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, new Rollaway.Engine.Device.Log { EchoToConsole = false });
        store.SetInt("Diamond", 1);
        store.SetFloat("BG_Value", 0.5f);
        store.Flush();
        long bytes = 0;
        int counted = 0;
        for (int i = 2; i < 40; i++)
        {
            long? spent = ThreadBytes.Of(() =>
            {
                store.SetInt("Diamond", i);
                store.SetFloat("BG_Value", i / 100f);
                store.Flush();
            });
            if (spent is not { } b) continue;
            bytes += b;
            counted++;
        }
        Assert.True(counted > 10, $"only {counted} quiet rounds");
        Assert.Equal(0, bytes);
        Assert.Equal(39, store.GetInt("Diamond"));
    }
}

/// <summary>The bytes a piece of work allocates on this thread, or null when the runtime was busy meanwhile.</summary>
/// <remarks>
/// While tests on other threads keep the runtime busy, a collection or a batch of methods compiled anew can move this
/// thread's count by most of an allocation block without anything being allocated; work that saw either is not counted.
/// </remarks>
internal static class ThreadBytes
{
    public static long? Of(Action work)
    {
        int collections = GC.CollectionCount(0);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bool quiet = GC.CollectionCount(0) == collections && System.Runtime.JitInfo.GetCompiledMethodCount() == compiled;
        return quiet ? bytes : null;
    }
}
