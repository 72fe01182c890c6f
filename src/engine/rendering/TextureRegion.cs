namespace Riftball.Engine.Rendering;

/// <summary>
/// Where a picture lies on a GPU texture: the whole texture, or its place on a shared atlas page.
/// Drawing code works in the picture's own texture coordinates (0..1); the batch maps them here.
/// </summary>
internal readonly struct TextureRegion
{
    public readonly uint id;
    /// <summary>Texture coordinates of the picture's corners: (u0, v0) its first texel row and column, (u1, v1) the far ends.</summary>
    public readonly float u0, v0, u1, v1;

    public TextureRegion(uint id, float u0, float v0, float u1, float v1)
    {
        this.id = id;
        this.u0 = u0;
        this.v0 = v0;
        this.u1 = u1;
        this.v1 = v1;
    }

    /// <summary>A whole texture: the picture's coordinates pass unchanged.</summary>
    public static TextureRegion Whole(uint id) => new(id, 0f, 0f, 1f, 1f);

    public bool isValid => id != 0;

    public float U(float u) => u0 + (u1 - u0) * u;
    public float V(float v) => v0 + (v1 - v0) * v;
}
