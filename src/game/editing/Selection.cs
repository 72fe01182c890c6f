namespace Riftball.Editing;

/// <summary>Which of a curve's points a selection holds, if any.</summary>
public enum CurvePoint { None, Control, Handler }

/// <summary>What is selected: one object, and on a curve maybe one of its points.</summary>
public readonly record struct Selection(NodePath node, CurvePoint point = CurvePoint.None, int pointIndex = -1)
{
    public static readonly Selection None = new(NodePath.None);

    public bool IsEmpty => node.IsEmpty;

    public static Selection Of(NodePath path) => new(path);
}
