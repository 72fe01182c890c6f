using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation.Options;

/// <summary>
/// For players who asked for reduced flashing: when its object is made, dims the pictures and
/// particles on it and below it and thins out their bursts (the reveal ring, the pick-up bursts).
/// </summary>
public sealed class ToneDownFlashes : Component
{
    /// <summary>What is left of the brightness (alpha) of every picture and particle.</summary>
    public float alphaFactor = 0.35f;
    /// <summary>What is left of every burst's particle count (at least one stays).</summary>
    public float countFactor = 0.35f;

    public override void Awake()
    {
        if (!GameOptions.For(runtime).reducedFlashing) return;
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer2D>())
            renderer.color = renderer.color.WithAlpha(renderer.color.a * alphaFactor);
        foreach (var particles in gameObject.GetComponentsInChildren<ParticleSystem>())
        {
            // A fresh list: a template's list may be shared by every copy made from it.
            var bursts = new List<ParticleBurst>(particles.bursts.Count);
            foreach (var b in particles.bursts)
            {
                var thinner = b;
                thinner.count = Math.Max(1, (int)MathF.Round(b.count * countFactor));
                if (b.maxCount > 0) thinner.maxCount = Math.Max(thinner.count, (int)MathF.Round(b.maxCount * countFactor));
                bursts.Add(thinner);
            }
            particles.bursts = bursts;
            particles.rateOverTime *= countFactor;
        }
    }
}
