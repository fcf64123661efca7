using Xunit;

namespace Rollaway.WindowTests;

/// <summary>Level 1 in the real window: the app's own screenshot of the gameplay scene.</summary>
public sealed class LevelOneWindowTests
{
    [WindowFact]
    public void The_first_level_shows_the_ball_on_a_railed_path_over_the_sea_under_the_level_interface()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            string png = Path.Combine(dir, "level1.png");
            (int code, string output) = AppProcess.Run($"--scene 2 --frames 120 --size 1280x720 --screenshot \"{png}\" --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            Screenshot shot = Screenshot.Load(png);

            // The orange and white starting ball in the middle of the picture
            int ball = shot.Count(560, 290, 720, 430, c => c.R > 200 && c.G > 100 && c.G < 200 && c.B < 100);
            Assert.True(ball > 300, $"only {ball} orange ball pixels in the middle");

            // Light path under and ahead of the ball, coral rails along it
            int path = shot.Count(500, 420, 780, 700, c => c.R > 200 && c.G > 195 && c.B > 160);
            Assert.True(path > 280 * 280 * 3 / 10, $"only {path} path pixels below the ball");
            int rails = shot.Count(300, 380, 980, 720, c => c.R > 200 && c.G < 150 && c.B < 150);
            Assert.True(rails > 1500, $"only {rails} rail pixels along the path");

            // The sea on the right, bluer than it is red
            int sea = shot.Count(960, 200, 1280, 700, c => c.B > c.R + 30 && c.G > c.R);
            Assert.True(sea > 320 * 500 * 6 / 10, $"only {sea} sea pixels on the right");

            // The level number and the teal pause button
            int number = shot.Count(610, 48, 670, 96, c => c.R > 190 && c.G < 150 && c.B < 130);
            Assert.True(number > 60, $"only {number} pixels of the level number");
            int pause = shot.Count(1180, 28, 1250, 98, c => c.G > c.R + 40 && c.B > c.R + 30);
            Assert.True(pause > 1500, $"only {pause} pixels of the pause button");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
