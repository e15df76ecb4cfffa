using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Moves a template element out of view before its first frame.</summary>
public sealed class UI_MessageChangeName : Behaviour
{
    protected override void Start() => Transform.LocalPosition = new Vector3(5000, 0, 0);
}
