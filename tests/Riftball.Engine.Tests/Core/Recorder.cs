/*
 * Notes each hook as "label.hook", so tests can compare call order with a plain list of strings.
 * Set journal and label before Awake runs, or the first entries go to the recorder's own list.
 */
using System.Collections;

namespace Riftball.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> journal = new();
    public string label = "r";
    public int updates;

    private void Note(string what) => journal.Add($"{label}.{what}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() { updates++; Note("Update"); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Adds the game time at each resume and never finishes by itself.
    /// </summary>
    public IEnumerator Ticker(List<double> at)
    {
        while (true)
        {
            at.Add(time.time);
            yield return null;
        }
    }
}
