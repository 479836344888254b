using Engine.Scene;

namespace Game.Tests.Support;

/// <summary>Stands in for a result screen: counts the "ShowTrap" calls it receives.</summary>
public sealed class TrapHost : Component
{
    public int Shown;

    public void ShowTrap() => Shown++;
}
