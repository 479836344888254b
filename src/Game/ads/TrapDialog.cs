using Game.Ui;

namespace Game.Ads;

/// <summary>The trap overlay: a rectangle ad that interrupts the result screens. Its flow comes with the trap work.</summary>
public sealed class TrapDialog : DialogBase
{
    public override void Create() => Node.Rect.LocalPosition = Node.Rect.LocalPosition with { Y = HiddenY };

    public override void Initialize() => base.Initialize();
}
