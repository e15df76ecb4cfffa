using Corvale.Engine.Ui;

namespace Corvale.Engine.Anim;

/// <summary>The property of a node that a clip curve drives.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationZ,
    Alpha,
}

/// <summary>One animated property: a node below the player's object (empty path: the object itself) and its curve over clip seconds.</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, TweenCurve Curve);
