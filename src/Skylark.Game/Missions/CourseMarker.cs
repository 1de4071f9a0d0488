using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Missions;

/// <summary>Marks a level's course; its materials are there for the level builder and nothing reads them.</summary>
public class CourseMarker : Behaviour
{
    public static CourseMarker? Instance => Singleton<CourseMarker>.Instance;

    public Material? EnabledMaterial, DisabledMaterial, HiddenMaterial;

    protected override void Start() => Singleton<CourseMarker>.Claim(this);

    protected override void OnDestroy() => Singleton<CourseMarker>.Release(this);
}
