using Game.Ui;

namespace Game.Screens;

/// <summary>The score of a completed case, graded by its misses.</summary>
public sealed class ScoreLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

}
