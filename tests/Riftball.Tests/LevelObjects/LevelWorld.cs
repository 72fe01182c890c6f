using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Tests.LevelObjects;

/// <summary>A headless runtime with the level objects' art and templates, the real ball, and helpers to build small trees.</summary>
internal sealed class LevelWorld
{
    public readonly Runtime runtime;

    public LevelWorld(int seed = 11)
    {
        runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        BallTemplate.Register(runtime);
        LevelObjectArt.Register(runtime);
    }

    /// <summary>An object with one component, woken after its fields are set.</summary>
    public T Make<T>(Action<T>? configure = null, string name = "Probe", Vector2 position = default, Transform? parent = null) where T : Component, new()
    {
        T c;
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject(name, parent);
            go.transform.position = position;
            c = go.AddComponent<T>();
            configure?.Invoke(c);
        }
        return c;
    }

    /// <summary>The real ball, hanging still (no gravity) where it is put.</summary>
    public PlayerMovement Ball(Vector2 position, bool floating = true)
    {
        GameObject go;
        using (runtime.BeginBuild()) go = BallTemplate.Build(runtime, null, PlayerMovement.MoveType.normal);
        go.transform.position = position;
        if (floating) go.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var ball = go.GetComponent<PlayerMovement>()!;
        runtime.RunFrames(1, 0.02f);
        return ball;
    }

    public GameObject Instantiate(string template, Vector2 position) =>
        runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(template), position, 0f);

    /// <summary>Whole physics steps: frames of exactly one step each.</summary>
    public void Steps(int count) => runtime.RunFrames(count, 0.02f);

    public int CountNamed(string name)
    {
        int n = 0;
        foreach (var go in runtime.activeScene.rootObjects) if (go.name == name && !go.destroyed) n++;
        return n;
    }
}
