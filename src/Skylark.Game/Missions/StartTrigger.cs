using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>Marks a level's start volume. The plane's body knows the volume by its "StartTrigger" tag; this adds nothing to it.</summary>
public class StartTrigger : Behaviour
{
}
