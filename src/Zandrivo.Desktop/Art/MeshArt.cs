using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>Which of the art builders makes a mesh id.</summary>
internal static class MeshArt
{
    /// <summary>The unbaked mesh for <paramref name="id"/>, or null for an id no builder knows.</summary>
    public static MeshData? Build(string id) =>
        MeshIds.IsVehicle(id) ? VehicleArt.Build(id)
        : MeshIds.IsBackdrop(id) ? BackdropArt.Build(id)
        : id == MeshIds.ShowroomHall ? ShowroomArt.Build()
        : id == MeshIds.ShowroomFloor ? ShowroomArt.BuildFloor()
        : MeshIds.IsFacadeTrim(id) ? FacadeArt.Build(id)
        : MeshIds.IsGround(id) ? GroundArt.Build(id)
        : PropArt.Build(id);
}
