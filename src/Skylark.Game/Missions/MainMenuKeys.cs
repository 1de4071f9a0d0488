using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The intro menu opens on top: the level list fills itself first and is then put away until the player asks for it.</summary>
public class MainMenuKeys : Behaviour
{
    public GameObject? LevelList;

    protected override void Start() => LevelList?.SetActive(false);
}
