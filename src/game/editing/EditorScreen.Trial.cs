/*
 * Answers play-test and prove requests with a status message alone; the update, drawing and
 * panel-line methods yield nothing.
 */
namespace Riftball.Editing;

public sealed partial class EditorScreen
{
    public void PlayTest() => session!.Say("play-test: waiting for the tile trial");
    public void Prove() => session!.Say("prove: waiting for the proof job");
    private void UpdateProof() { }
    private void DrawProofPath(Riftball.Engine.Rendering.RenderSystem r) { }
    private IEnumerable<(string line, bool good)> ProofLines() { yield break; }
}
