namespace Riftball.Engine;

public sealed partial class Runtime
{
    /// <summary>Drawn poses between the last two physics steps (see <see cref="PoseInterpolation"/>).</summary>
    /// <remarks>Made with the runtime: every transform move asks for it.</remarks>
    public readonly PoseInterpolation interpolation;
}
