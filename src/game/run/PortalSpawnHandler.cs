using Riftball.Engine;

namespace Riftball.Run;

/// <summary>Puts the dimension's exit portal on one of its "PortalSpawnPoint" markers, drawn once on the first frame.</summary>
public sealed class PortalSpawnHandler : Component
{
    public const string SpawnPointTag = "PortalSpawnPoint";

    public GameObject? nextPortal;

    private readonly List<GameObject> _spawnPoints = new();

    public override void Start()
    {
        if (nextPortal == null) return;
        _spawnPoints.Clear();
        runtime.FindAllWithTag(SpawnPointTag, _spawnPoints);
        if (_spawnPoints.Count == 0)
        {
            log.Warn($"{gameObject.path}: no \"{SpawnPointTag}\" marker; the exit portal stays where it was placed");
            return;
        }
        var point = _spawnPoints[random.Range(0, _spawnPoints.Count)].transform;
        nextPortal.transform.SetPositionAndRotation(point.position, point.rotation);
        _spawnPoints.Clear();
    }

    /// <summary>
    /// Puts the exit portal of the scene's dimension on its exit place <paramref name="index"/> (the
    /// markers in file order, clamped to those there are) instead of the drawn one: a tile played on its own.
    /// </summary>
    public static void PlaceExit(Runtime runtime, int index)
    {
        var handler = runtime.FindFirst<PortalSpawnHandler>();
        var points = runtime.FindGameObjectsWithTag(SpawnPointTag);
        if (handler?.nextPortal == null || points.Count == 0) return;
        var point = points[Math.Clamp(index, 0, points.Count - 1)].transform;
        handler.nextPortal.transform.SetPositionAndRotation(point.position, point.rotation);
    }
}
