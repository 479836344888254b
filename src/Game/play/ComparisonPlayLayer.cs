using Game.Ui;

namespace Game.Play;

/// <summary>Before-and-after comparison play.</summary>
public sealed class ComparisonPlayLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

}
