using System.Numerics;
using System.Text.Json;

namespace Rollaway.Tests.Support;

/// <summary>A level's route: the waypoints the autopilot follows, from the ball's start to the boat.</summary>
/// <remarks>Stored beside the level as levelNN.route.json: { "tolerance": 1.5, "waypoints": [[x, y, z], ...] }.</remarks>
public sealed record Route(IReadOnlyList<Vector3> Waypoints, float Tolerance)
{
    /// <summary>The route file beside a level file ("level01.json" → "level01.route.json").</summary>
    public static string PathFor(string levelPath) => Path.ChangeExtension(levelPath, null) + ".route.json";

    /// <summary>Reads a route file.</summary>
    public static Route Load(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        float tolerance = root.TryGetProperty("tolerance", out JsonElement t) ? t.GetSingle() : 1.5f;
        var points = new List<Vector3>();
        foreach (JsonElement p in root.GetProperty("waypoints").EnumerateArray())
        {
            float[] v = p.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (v.Length != 3) throw new InvalidDataException($"{Path.GetFileName(path)}: every waypoint needs [x, y, z]");
            points.Add(new Vector3(v[0], v[1], v[2]));
        }
        if (points.Count < 2) throw new InvalidDataException($"{Path.GetFileName(path)}: a route needs at least two waypoints");
        return new Route(points, tolerance);
    }
}
