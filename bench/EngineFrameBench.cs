/*
 * Times the engine's whole frame against the same course stepped in a plain Jitter2 world, and
 * prints medians, ratios and allocated bytes. Run builds both courses, steps them in pairs until
 * the code has settled, then measures them in alternating rounds. The layout functions for tiles,
 * triggers, mover poses and the ball's push feed both sides, so a change there reaches both. Box
 * sizes and the ball's radius and drag are written out in each course separately and have to be
 * changed in both places, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Rollaway.Engine.Physics.RigidBody;

namespace Rollaway.Bench;

/// <summary>
/// The cost of one engine frame (one physics step) on a synthetic course, next to a bare Jitter2 step on the same bodies.
/// </summary>
/// <remarks>
/// The course: 400 static boxes (a 20 × 20 floor of tiles), 20 kinematic movers moved by code every frame,
/// 40 trigger volumes and one ball pushed by a force every frame around a circle through the triggers.
/// Both worlds are built in the same run and measured in alternating rounds, so machine noise hits both alike.
/// </remarks>
internal static class EngineFrameBench
{
    /// <summary>
    /// Seconds per step on both sides. The report's texts spell out 0.02 themselves, so a new value
    /// here needs those texts changed too.
    /// </summary>
    private const float Dt = 0.02f;
    private const int Tiles = 20;
    private const float TileSize = 2f;
    private const int Movers = 20;
    private const int Triggers = 40;
    /// <summary>
    /// Shared by the ball's start, the even-numbered triggers and the push target, which is why the
    /// ball's path keeps meeting trigger volumes.
    /// </summary>
    private const float CircleRadius = 12f;

    /// <summary>
    /// Builds both courses, warms them up, measures and prints. The short run is chosen only when
    /// --quick is the first argument; other arguments are ignored.
    /// </summary>
    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 40, framesPerRound = 100, warmup = 1500;
        double warmupSeconds = 3.0;
        if (args.Length > 0 && args[0] == "--quick")
        {
            rounds = 6;
            framesPerRound = 100;
            warmup = 300;
            warmupSeconds = 1.0;
        }

        using var runtime = new Runtime();
        // Filled in by the scene's build callback, which LoadSceneNow runs, so it may only be read
        // after the scene has loaded.
        RigidBody? ball = null;
        runtime.RegisterScene(0, new SceneDefinition("Bench course", ctx => ball = BuildEngineCourse(ctx.Runtime)));
        runtime.LoadSceneNow(0);
        using var bare = new BareCourse();

        // Warmed up until the code has settled, not for a count of frames alone: the runtime compiles hot code again,
        // optimised, only after it has run for a while (tiered compilation), on a thread of its own that a busy machine
        // slows down; a fixed count measured partly unoptimised code on both sides. So: the frames and the seconds
        // given, then until a stretch of 500 frames compiled no method at all (a minute at most)
        long start = Stopwatch.GetTimestamp();
        // Stopwatch ticks are not a fixed unit of time; multiplying seconds by Frequency turns
        // them into ticks that can be compared with GetTimestamp.
        long warmupEnd = start + (long)(warmupSeconds * Stopwatch.Frequency);
        long giveUp = start + 60 * Stopwatch.Frequency;
        int warmed = 0;
        long compiledAtChunk = System.Runtime.JitInfo.GetCompiledMethodCount();
        bool settled = false;
        // The time limit is checked only between stretches of 500 frames, so a stretch already
        // begun is finished even when the minute runs out.
        while (!settled && Stopwatch.GetTimestamp() < giveUp)
        {
            // Both worlds step equally often here, so they enter the measurement at the same
            // simulated time and with the movers at the same point of their paths.
            for (int i = 0; i < 500; i++)
            {
                runtime.Step(Dt);
                bare.Step();
            }
            warmed += 500;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            // All three conditions must hold after the same stretch. The full run therefore needs
            // at least three stretches (1500 frames) and 3 seconds; the quick run's 300 frames are
            // covered by the first stretch, leaving the second and the compile count to decide.
            settled = warmed >= warmup && Stopwatch.GetTimestamp() >= warmupEnd && compiled == compiledAtChunk;
            // Moves the mark forward each time, so the next stretch is compared with the one just
            // before it and not with the start of the warm-up.
            compiledAtChunk = compiled;
        }
        // Anything compiled from here on shows up in the report, which can include methods first
        // called by the measurement itself, such as those of BenchStats.
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();

        // Sized for every sample in advance. A list that grew during the bare rounds would have
        // its new array counted in bareBytes.
        var engine = new BenchStats(rounds * framesPerRound);
        var jitter = new BenchStats(rounds * framesPerRound);
        var driven = new BenchStats(rounds * framesPerRound);
        long engineBytes = 0, bareBytes = 0, quietBytes = 0, notifyingBytes = 0;
        int engineFrames = 0, quietFrames = 0, notifyingFrames = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < framesPerRound; i++)
            {
                // The counter's value before the step; if it is unchanged afterwards, the frame
                // delivered no notifications and its bytes go to the quiet total.
                long notifications = runtime.Physics.NotificationCount;
                // Read outside the two timestamps so that the counter's own cost is not timed. It
                // covers this thread only, so allocations made on other threads are not in the
                // figures.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                engine.Add(t0, t1);
                engineBytes += bytes;
                if (runtime.Physics.NotificationCount == notifications)
                {
                    quietFrames++;
                    quietBytes += bytes;
                }
                else
                {
                    notifyingFrames++;
                    notifyingBytes += bytes;
                }
            }
            engineFrames += framesPerRound;

            long before = GC.GetAllocatedBytesForCurrentThread();
            // Three timestamps split one bare frame: t1 to t2 is the physics step alone, t0 to t2
            // also includes the driving code. Bytes are taken for the whole round, since the bare
            // side is not split by notifications.
            for (int i = 0; i < framesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Drive();
                long t1 = Stopwatch.GetTimestamp();
                bare.World.Step(Dt, false);
                long t2 = Stopwatch.GetTimestamp();
                jitter.Add(t1, t2);
                driven.Add(t0, t2);
            }
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Taken before any printing, because the report's own formatting code would otherwise
        // raise the count.
        long compiledDuring = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        double ratio = engine.Median / jitter.Median;
        Console.WriteLine("Engine frame benchmark: synthetic course, one physics step of 0.02 s per frame");
        Console.WriteLine($"  course: {runtime.Physics.StaticColliderCount} static colliders ({Tiles * Tiles} floor boxes + {Triggers} trigger volumes), "
                          + $"{runtime.Physics.RigidBodyCount} rigid bodies ({Movers} kinematic movers + 1 ball)");
        Console.WriteLine($"  frames measured: {engine.Count} engine, {jitter.Count} bare, in {rounds} alternating rounds after {warmed} warm-up frames "
                          + $"({warmupSeconds:F0} s at least, {(settled ? "until 500 frames compiled nothing" : "NOT SETTLED after a minute")}); "
                          + $"methods compiled while measuring: {compiledDuring}");
        // This path exists on Linux; elsewhere the line is left out. The first three fields of the
        // file are the load averages.
        if (File.Exists("/proc/loadavg"))
        {
            Console.WriteLine($"  machine load average (1/5/15 min): {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))} on {Environment.ProcessorCount} cores; timings vary with it");
        }
        Console.WriteLine($"  ball after the run: at {Format(ball!.Position)}, speed {ball.Velocity.Length():F2} m/s, "
                          + $"{runtime.Physics.TriggerOverlapCount} trigger overlap(s); trigger enters seen: {TriggerCounter.Enters}");
        Console.WriteLine($"  engine frame (Runtime.Step):        median {engine.Median,8:F1} µs   p90 {engine.Percentile(0.9),8:F1} µs");
        Console.WriteLine($"  bare Jitter2 World.Step(0.02, false): median {jitter.Median,8:F1} µs   p90 {jitter.Percentile(0.9),8:F1} µs");
        Console.WriteLine($"  ratio engine / bare: {ratio:F2} (goal ≤ 1.20) {(ratio <= 1.2 ? "OK" : "OVER GOAL")}");
        // The engine frame also runs the course's own code (movers placed, the ball pushed); the bare run does the same in plain C#
        Console.WriteLine($"  bare step plus the same per-frame driving code: median {driven.Median:F1} µs; engine / that: {engine.Median / driven.Median:F2}");
        // engineFrames serves as divisor for the bare side as well, because each round runs
        // framesPerRound frames on both.
        double perFrame = (double)engineBytes / engineFrames;
        Console.WriteLine($"  allocated per engine frame: {perFrame:F1} bytes on average (goal 0); bare Jitter2: {(double)bareBytes / engineFrames:F1} bytes");
        Console.WriteLine($"    {quietFrames} frames without contact notifications: {quietBytes} bytes in all {(quietBytes == 0 ? "OK" : "OVER GOAL")}");
        // The check for zero frames avoids a division 0/0, which would print NaN when no
        // notifications arrived.
        Console.WriteLine($"    {notifyingFrames} frames delivering trigger/collision notifications: {notifyingBytes} bytes in all "
                          + $"({(notifyingFrames > 0 ? (double)notifyingBytes / notifyingFrames : 0):F0} per frame) {(notifyingBytes == 0 ? "OK" : "OVER GOAL")}");
        // The result is 0 whether or not the goals were met; the verdicts appear only in the
        // printed text.
        return 0;
    }

    private static string Format(Vector3 v) => $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})";

    // ---- The engine's course ----

    private static RigidBody BuildEngineCourse(Runtime runtime)
    {
        SceneObject course = runtime.CreateObject("course");
        foreach ((Vector3 position, Vector3 size) in FloorTiles())
        {
            SceneObject tile = runtime.CreateObject("tile", course);
            tile.Transform.Position = position;
            tile.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < Triggers; i++)
        {
            SceneObject zone = runtime.CreateObject("zone", course);
            // TriggerCounter compares this tag, so changing it here alone would leave the count of
            // enters at zero.
            zone.Tag = "Diamond";
            zone.Transform.Position = TriggerPosition(i);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1.5f, 1.5f);
            box.IsTrigger = true;
        }
        for (int i = 0; i < Movers; i++)
        {
            SceneObject mover = runtime.CreateObject("mover", course);
            // Starts at the pose for time 0, the same one the bare course uses, so the first frame
            // moves it only by one step's worth.
            mover.Transform.Position = MoverPose(i, 0f, out Quaternion rotation);
            mover.Transform.Rotation = rotation;
            mover.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 3f);
            mover.AddComponent<RigidBody>().IsKinematic = true;
            mover.AddComponent<CodeMover>().Index = i;
        }
        SceneObject ballObject = runtime.CreateObject("ball");
        ballObject.Tag = "Player";
        ballObject.Transform.Position = BallStart;
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var ball = ballObject.AddComponent<RigidBody>();
        ball.Drag = 0.5f;
        ball.MaxAngularVelocity = 25f;
        ballObject.AddComponent<BallPusher>();
        ballObject.AddComponent<TriggerCounter>();
        return ball;
    }

    /// <summary>Moves a kinematic mover along its path every frame by setting its transform.</summary>
    private sealed class CodeMover : Component
    {
        /// <summary>
        /// Selects the path in MoverPose; it is set right after the component is added, before the
        /// mover's first frame.
        /// </summary>
        public int Index;
        private float _time;

        protected override void OnFrame()
        {
            // Summed from frame times rather than read from a wall clock, so the path depends on
            // the number of steps and not on the machine's speed.
            _time += Clock.DeltaTime;
            Transform.SetPositionAndRotation(MoverPose(Index, _time, out Quaternion rotation), rotation);
        }
    }

    /// <summary>Pushes the ball toward a point running round the circle, as the steering does.</summary>
    private sealed class BallPusher : Component
    {
        private RigidBody? _body;
        private float _time;

        /// <summary>
        /// Looked up once and kept, so the per-frame code makes no component search.
        /// </summary>
        protected override void OnFirstFrame() => _body = GetComponent<RigidBody>();

        protected override void OnFrame()
        {
            _time += Clock.DeltaTime;
            Vector3 push = PushFor(_body!.Transform.Position, _time);
            _body.AddForce(push);
        }
    }

    /// <summary>Counts the trigger volumes the ball enters (the game's handler branches on the tag here).</summary>
    private sealed class TriggerCounter : Component
    {
        /// <summary>
        /// Static so that Run can print it without holding the component. It is not reset after the
        /// warm-up, so the printed number includes enters from those frames.
        /// </summary>
        public static int Enters;

        protected override void OnTriggerEntered(Collider other)
        {
            if (other.Tag == "Diamond") Enters++;
        }
    }

    // ---- The shared layout ----

    private static readonly Vector3 BallStart = new(CircleRadius, 0.5f, 0f);

    /// <summary>
    /// Tile centres run from -19 to 19 on each axis: half is 20, so x = 0 gives -20 + 0.5 × 2 =
    /// -19. Boxes 0.5 thick centred at -0.25 put the top face at height 0, where a ball of radius
    /// 0.5 starting at height 0.5 just touches it.
    /// </summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size)> FloorTiles()
    {
        float half = Tiles * TileSize / 2f;
        for (int x = 0; x < Tiles; x++)
        {
            for (int z = 0; z < Tiles; z++)
            {
                yield return (new Vector3(-half + (x + 0.5f) * TileSize, -0.25f, -half + (z + 0.5f) * TileSize), new Vector3(TileSize, 0.5f, TileSize));
            }
        }
    }

    /// <summary>
    /// Forty volumes stand 9 degrees apart, even ones at radius 12 and odd ones at 15. Number 0
    /// lies at (12, 0.75, 0), so the ball starts inside it.
    /// </summary>
    private static Vector3 TriggerPosition(int i)
    {
        float angle = i * MathF.Tau / Triggers;
        // Alternate on and just beside the ball's circle
        float radius = CircleRadius + (i % 2 == 0 ? 0f : 3f);
        return new Vector3(radius * MathF.Cos(angle), 0.75f, radius * MathF.Sin(angle));
    }

    /// <summary>
    /// A pure function of index and time, which lets both courses ask for the same pose without
    /// sharing state. Base radii are 5, 6 or 7 and the sway adds up to 1.5 either way, so centres
    /// stay between 3.5 and 8.5 from the middle, inside the ball's circle. Adding i to the phase
    /// keeps the movers from swaying and turning in unison.
    /// </summary>
    private static Vector3 MoverPose(int i, float time, out Quaternion rotation)
    {
        float angle = i * MathF.Tau / Movers;
        float radius = 5f + (i % 3);
        float sway = 1.5f * MathF.Sin(1.3f * time + i);
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f * time + i);
        return new Vector3((radius + sway) * MathF.Cos(angle), 0.35f, (radius + sway) * MathF.Sin(angle));
    }

    /// <summary>
    /// Gives a level force of size 8 toward a point 0.6 radians ahead on the circle, which itself
    /// advances 0.4 radians a second. At time 0 the target is about (9.90, 0, 6.78); from the start
    /// (12, 0.5, 0) that yields a push of about (-2.36, 0, 7.64).
    /// </summary>
    private static Vector3 PushFor(Vector3 ball, float time)
    {
        float angle = 0.4f * time;
        var target = new Vector3(CircleRadius * MathF.Cos(angle + 0.6f), 0f, CircleRadius * MathF.Sin(angle + 0.6f));
        Vector3 toward = target - ball;
        toward.Y = 0f;
        float length = toward.Length();
        // Dividing by a length near zero would give huge or NaN components, so a ball practically
        // on the target gets no push.
        return length > 1e-4f ? toward / length * 8f : Vector3.Zero;
    }

    // ---- The same course built directly on Jitter2 ----

    /// <summary>The same bodies in a bare Jitter2 world: movers driven by velocity, triggers kept from pushing by a minimal filter.</summary>
    private sealed class BareCourse : IDisposable
    {
        private readonly JBody[] _movers = new JBody[Movers];
        private readonly JBody _ball;
        private float _time;

        public BareCourse()
        {
            World = new World();
            // Wraps the filter the world already has instead of replacing it, so contacts between
            // ordinary bodies are still handled as before.
            World.NarrowPhaseFilter = new NoTriggerContacts(World.NarrowPhaseFilter);
            foreach ((Vector3 position, Vector3 size) in FloorTiles())
            {
                JBody tile = World.CreateRigidBody();
                tile.AddShape(new BoxShape(size.X, size.Y, size.Z));
                tile.MotionType = MotionType.Static;
                tile.Position = position;
                tile.Friction = 0.6f;
            }
            for (int i = 0; i < Triggers; i++)
            {
                JBody zone = World.CreateRigidBody();
                zone.AddShape(new BoxShape(1.5f));
                zone.MotionType = MotionType.Static;
                zone.Position = TriggerPosition(i);
                // The filter recognises a trigger by this exact object; without it the zones would
                // be solid boxes in the ball's way.
                zone.Tag = NoTriggerContacts.TriggerTag;
            }
            for (int i = 0; i < Movers; i++)
            {
                JBody mover = World.CreateRigidBody();
                mover.AddShape(new BoxShape(1f, 0.5f, 3f));
                mover.MotionType = MotionType.Kinematic;
                mover.Position = MoverPose(i, 0f, out Quaternion rotation);
                mover.Orientation = rotation;
                _movers[i] = mover;
            }
            _ball = World.CreateRigidBody();
            _ball.AddShape(new SphereShape(0.5f));
            // With a mass of 1, force and acceleration are the same number, which is why Drive can
            // add push × Dt straight to the velocity.
            _ball.SetMassInertia(1f);
            // Jitter's own damping is off because Drive applies the drag itself; leaving both on
            // would slow the ball twice.
            _ball.Damping = (0f, 0f);
            _ball.Friction = 0.6f;
            _ball.Position = BallStart;
        }

        public World World { get; }

        /// <summary>What the game's code does around a step: movers toward this frame's pose, the ball's push and drag.</summary>
        public void Drive()
        {
            _time += Dt;
            for (int i = 0; i < Movers; i++)
            {
                JBody mover = _movers[i];
                Vector3 target = MoverPose(i, _time, out Quaternion rotation);
                // The velocity that covers the remaining distance in exactly one step, so the
                // following World.Step brings the mover to the target and any small drift is made
                // up in the next frame.
                mover.Velocity = (target - (Vector3)mover.Position) / Dt;
                // The turn still missing, from the current orientation to the wanted one.
                Quaternion d = rotation * Quaternion.Conjugate(mover.Orientation);
                // A quaternion and its negative mean the same rotation; a non-negative W selects
                // the shorter way round, at most half a turn.
                if (d.W < 0f) d = -d;
                var axis = new Vector3(d.X, d.Y, d.Z);
                float s = axis.Length();
                // The vector part has length sin(angle/2), so the angle is 2 × atan2(s, W), and
                // dividing by s makes the axis a unit vector. A turn of 0.016 radians in one step
                // gives s near 0.008 and a speed of 0.016 / 0.02 = 0.8 radians a second. Below the
                // threshold the axis has no usable direction and the division is avoided.
                mover.AngularVelocity = s < 1e-7f ? Vector3.Zero : axis * (2f * MathF.Atan2(s, d.W) / (s * Dt));
            }
            Vector3 push = PushFor(_ball.Position, _time);
            // Push first, then drag: a force of 8 adds 0.16 to the speed, and the sum is scaled by
            // 1 / 1.01, about 0.990. The 0.5 matches the Drag set on the engine's ball.
            _ball.Velocity = ((Vector3)_ball.Velocity + push * Dt) * (1f / (1f + 0.5f * Dt));
        }

        /// <summary>
        /// Used by the warm-up only; the measured rounds call the two parts themselves to put a
        /// timestamp between them.
        /// </summary>
        public void Step()
        {
            Drive();
            World.Step(Dt, false);
        }

        public void Dispose() => World.Dispose();
    }

    private sealed class NoTriggerContacts : INarrowPhaseFilter
    {
        /// <summary>
        /// A unique object compared by reference, so no other tag value can be mistaken for it.
        /// </summary>
        public static readonly object TriggerTag = new();
        private readonly INarrowPhaseFilter? _next;

        public NoTriggerContacts(INarrowPhaseFilter? next) => _next = next;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Returning false discards the contact, so the ball passes through. The pair can
            // arrive in either order, hence the test on both shapes.
            if (ReferenceEquals(shapeA.RigidBody.Tag, TriggerTag) || ReferenceEquals(shapeB.RigidBody.Tag, TriggerTag)) return false;
            return _next is null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
