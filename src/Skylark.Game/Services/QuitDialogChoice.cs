namespace Skylark.Game.Services;

/// <summary>What a button of the quit dialog does.</summary>
public enum QuitDialogChoice
{
    ReturnToGame = 0,
    Quit = 1,
    Rate = 2,
}
