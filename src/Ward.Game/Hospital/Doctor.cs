using Ward.Engine.Scene;

namespace Ward.Game.Hospital;

/// <summary>A room's doctor: walks between its working and resting spots.</summary>
public sealed class Doctor : Behaviour
{
    /// <summary>The doctor's room, set by the room when the scene starts.</summary>
    [NotSceneData] public HospitalRoom? room;
}
