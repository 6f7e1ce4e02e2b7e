namespace Bulwark.Game.View.UI.Hub;

/// <summary>The hub's tabs; only <see cref="Mission"/> is ever selected.</summary>
public enum HubWindowState : byte
{
    Undefined = 0,
    Mission = 1,
    TowersUpgrade = 2,
    Talents = 3,
}
