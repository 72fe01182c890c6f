namespace Riftball.Engine;

public sealed partial class Runtime
{
    /// <summary>Drawn poses between the last two physics steps (see <see cref="PoseInterpolation"/>).</summary>
    public PoseInterpolation interpolation => _interpolation ??= new PoseInterpolation(time);
    private PoseInterpolation? _interpolation;
}
