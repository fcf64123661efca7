/*
 * Checks that animators and particle systems hold their playback state per object, by stepping a
 * headless host with a fixed frame time and reading the components back. One test places a clip
 * event on a frame edge, where rounding could drop or repeat it. The other plays two copies of one
 * template at different moments and looks for any sharing between them.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>Animators and particle systems keep their own state: events on frame edges, copies made from templates.</summary>
public sealed class MediaStateTests
{
    [Theory]
    [InlineData(1f / 60f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.02f, 0.3f)]
    public void AClipEventAtTheEndOfAFrame_IsRaisedOnce(float frame, float at)
    {
        // Each pair puts the event on a whole number of frames: 0.1 s is six frames of 1/60 s or
        // two of 0.05 s, and 0.3 s is fifteen of 0.02 s. Summed float times land just before or
        // after that mark.
        using var host = new HeadlessHost(frameTime: frame);
        Runtime r = host.Runtime;
        SceneObject cannon = r.CreateObject("cannon");
        r.CreateObject("Barrel", cannon);
        var animator = new Animator
        {
            Clip = new AnimationClip("Fire", 0.5f).Position("Barrel", (0f, Vector3.Zero), (0.5f, Vector3.One)).Event(at, "flash"),
        };
        var raised = new List<float>();
        animator.EventReached += _ => raised.Add(animator.Time);
        cannon.AddComponent(animator);

        // About 0.6 s outlasts the 0.5 s clip, so a second raise, at the event or at the clip's
        // end, would be caught too.
        host.StepFrames((int)(0.6f / frame));

        float time = Assert.Single(raised);
        Assert.InRange(time, at - 1e-4f, at + frame);
    }

    [Fact]
    public void CopiesOfATemplate_PlayTheirOwnParticlesAndClips()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime r = host.Runtime;
        SceneObject template = r.CreateTemplate("blast");
        var effect = template.AddComponent<ParticleSystem>();
        effect.BurstCount = 10;
        effect.RatePerSecond = 0f;
        r.CreateObject("Part", template);
        template.AddComponent<Animator>().Clip = new AnimationClip("Kick", 1f).Position("Part", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)));

        SceneObject a = r.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        SceneObject b = r.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        host.StepFrames(1);
        ParticleSystem pa = a.GetComponent<ParticleSystem>()!, pb = b.GetComponent<ParticleSystem>()!;
        pa.Play();
        host.StepFrames(1);
        pb.Play();
        // The right copy's clip has run for two frames by now, 0.04 s of its 1 s, so its part can
        // have risen only slightly: 0.08 at an even pace, under the 0.1 allowed below.
        b.GetComponent<Animator>()!.Enabled = false;
        host.StepFrames(20);

        // Each copy's burst is its own, where it stands; only the first copy's part moved
        Assert.Equal(10, pa.ParticleCount);
        Assert.Equal(10, pb.ParticleCount);
        foreach (Particle p in pa.Particles) Assert.True(p.Position.X < -3f, $"a particle of the left copy at {p.Position}");
        foreach (Particle p in pb.Particles) Assert.True(p.Position.X > 3f, $"a particle of the right copy at {p.Position}");
        // A copy made after the others have played must still start empty.
        Assert.Equal(0, r.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.True(a.Transform.Find("Part")!.LocalPosition.Y > 0.5f);
        Assert.True(b.Transform.Find("Part")!.LocalPosition.Y < 0.1f);
    }
}
