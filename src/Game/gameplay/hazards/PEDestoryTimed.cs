using Engine.Scene;

namespace Ostrel.Hazards;

/// <summary>A marker on effect templates; it does nothing by itself.</summary>
public class PEDestoryTimed : SceneComponent
{
}
