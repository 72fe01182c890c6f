using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>Spawns a diamond effect where it stands, on request (reward screens' action lists).</summary>
public sealed class SpawnDiamondEffect : Component
{
    public ObjectTemplate? effectToSpawn;

    public void SpawnEffect()
    {
        if (effectToSpawn == null) { log.Warn($"{gameObject.path}: SpawnDiamondEffect has no effect to spawn"); return; }
        runtime.Instantiate(effectToSpawn, transform.position, 0f);
    }
}
