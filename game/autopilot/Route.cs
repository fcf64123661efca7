using System.Numerics;
using System.Text.Json;

namespace Rollaway.Game.Autopilot;

/// <summary>A level's route: the waypoints the autopilot follows, from the ball's start to the boat.</summary>
/// <remarks>
/// Stored beside the level as levelNN.route.json: { "tolerance": 1.5, "waypoints": [[x, y, z], ...] }. A waypoint
/// may instead be { "at": [x, y, z], "waitFor": "object", "near": [x, y, z], "within": 0.6, "ride": false,
/// "heading": [x, y, z] }: the ball holds there until the named object is near the given point, moving the given way
/// if a heading is set (see <see cref="RouteWait"/>).
/// </remarks>
public sealed record Route(IReadOnlyList<Vector3> Waypoints, float Tolerance)
{
    /// <summary>Holds by waypoint index; most routes have none.</summary>
    public IReadOnlyDictionary<int, RouteWait> Waits { get; init; } = new Dictionary<int, RouteWait>();

    /// <summary>The route file beside a level file ("level01.json" → "level01.route.json").</summary>
    public static string PathFor(string levelPath) => Path.ChangeExtension(levelPath, null) + ".route.json";

    /// <summary>Reads a route file.</summary>
    public static Route Load(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        float tolerance = root.TryGetProperty("tolerance", out JsonElement t) ? t.GetSingle() : 1.5f;
        string name = Path.GetFileName(path);
        var points = new List<Vector3>();
        var waits = new Dictionary<int, RouteWait>();
        foreach (JsonElement p in root.GetProperty("waypoints").EnumerateArray())
        {
            if (p.ValueKind == JsonValueKind.Object)
            {
                if (p.TryGetProperty("waitFor", out JsonElement who))
                {
                    if (!p.TryGetProperty("near", out JsonElement near))
                        throw new InvalidDataException($"{name}: waypoint {points.Count} waits for \"{who.GetString()}\" but has no \"near\"");
                    float within = p.TryGetProperty("within", out JsonElement w) ? w.GetSingle() : 0.6f;
                    bool ride = p.TryGetProperty("ride", out JsonElement r) && r.GetBoolean();
                    Vector3? heading = p.TryGetProperty("heading", out JsonElement h) ? Point(h, name) : null;
                    waits[points.Count] = new RouteWait(who.GetString() ?? "", Point(near, name), within, ride, heading);
                }
                points.Add(Point(p.GetProperty("at"), name));
            }
            else
            {
                points.Add(Point(p, name));
            }
        }
        if (points.Count < 2) throw new InvalidDataException($"{name}: a route needs at least two waypoints");
        return new Route(points, tolerance) { Waits = waits };
    }

    private static Vector3 Point(JsonElement e, string name)
    {
        float[] v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (v.Length != 3) throw new InvalidDataException($"{name}: every waypoint needs [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }
}
