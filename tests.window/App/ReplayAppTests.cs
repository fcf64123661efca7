/*
 * Records a run with ReplayRig, plays its file headless, then has a child process of the app play
 * the same file and compares where the ball ends up. The file is then cut short, and the app must
 * refuse it with exit code 2 and a message. Both app starts share one temporary data folder, which
 * is deleted whatever the outcome.
 */
using System.Numerics;
using Rollaway.Game.Records;
using Rollaway.Tests.Game.Records;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>The app started on a replay file: it plays the run exactly as headless playback does, and refuses a damaged file with a message.</summary>
public sealed class ReplayAppTests
{
    private const float Frame = 1f / 60f;

    [WindowFact]
    public void ReplayFile_PlaysInTheWindow_ToTheSameBallPositionAsHeadless_AndADamagedOneIsRefused()
    {
        const int frames = 240;
        Replay run = ReplayRig.RecordRun(2);
        Vector3 headless;
        // The run goes through Write and Read first, so the headless side also plays what the file
        // format keeps, not the recorded object.
        using (var watch = new ReplayRig(2, ReplayFile.Read(ReplayFile.Write(run))))
        {
            // Positions compare only at equal frame counts: 240 steps of 1/60 s make 4 seconds,
            // and the app gets the same constant through --frames.
            for (int i = 0; i < frames; i++) watch.Frame(Frame);
            headless = watch.Runtime.FindWithTag("Player")!.Transform.Position;
        }

        string dir = AppProcess.TempFolder();
        try
        {
            string file = Path.Combine(dir, "level03 run.rwr");
            File.WriteAllBytes(file, ReplayFile.Write(run));
            (int code, string output) = AppProcess.Run($"--data-dir \"{dir}\" --replay \"{file}\" --frames {frames} --report --no-msaa --no-shadows", timeoutSeconds: 240);
            Assert.True(code == 0, output);
            Assert.Equal(headless, AppProcess.ParseBall(output));
            // Watching kept nothing: no records, no replays of its own
            Assert.False(File.Exists(Path.Combine(dir, RecordsStore.FileName)));
            Assert.False(Directory.Exists(Path.Combine(dir, RecordsStore.ReplaysFolderName)));

            // Keeps just the first 40 bytes, so the file starts as a real replay but breaks off
            // early.
            byte[] damaged = ReplayFile.Write(run)[..40];
            File.WriteAllBytes(file, damaged);
            (code, output) = AppProcess.Run($"--data-dir \"{dir}\" --replay \"{file}\" --frames 5", timeoutSeconds: 240);
            Assert.Equal(2, code);
            Assert.Contains("This replay file is damaged", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
