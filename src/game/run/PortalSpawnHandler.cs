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
}
