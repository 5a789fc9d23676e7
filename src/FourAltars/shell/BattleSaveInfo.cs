using System.Numerics;
using FourAltars.Data;

namespace FourAltars.Shell;

/// <summary>
/// What the game keeps with a saved battle besides the battle itself: where the camera stood and
/// how many camps fight, for the main window's offer. Little-endian: int32 version, float camera
/// x, y, z and field of view, int32 camp count.
/// </summary>
public sealed class BattleSaveInfo
{
    public const int CUR_VER = 1;

    public Vector3 CameraPosition;
    public float CameraFieldOfView;
    public int CampCount;

    public byte[] Serialize()
    {
        var w = new RecordWriter();
        w.WriteInt32(CUR_VER);
        w.WriteFloat(CameraPosition.X);
        w.WriteFloat(CameraPosition.Y);
        w.WriteFloat(CameraPosition.Z);
        w.WriteFloat(CameraFieldOfView);
        w.WriteInt32(CampCount);
        return w.ToArray();
    }

    /// <summary>The info kept with a save; a save without any (one written by simulate) gives none.</summary>
    public static BattleSaveInfo? Deserialize(byte[] bytes, string asset)
    {
        if (bytes.Length == 0)
        {
            return null;
        }
        var r = new RecordReader(bytes, asset) { Record = "game info" };
        int at = r.Offset;
        int ver = r.ReadInt32();
        if (ver != CUR_VER)
        {
            throw r.ErrorAt(at, $"game info version {ver} is not supported (expected {CUR_VER})");
        }
        var info = new BattleSaveInfo
        {
            CameraPosition = new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat()),
            CameraFieldOfView = r.ReadFloat(),
        };
        at = r.Offset;
        info.CampCount = r.ReadInt32();
        if (info.CampCount is < 1 or > 16)
        {
            throw r.ErrorAt(at, $"camp count {info.CampCount} is outside 1..16");
        }
        if (!float.IsFinite(info.CameraPosition.X) || !float.IsFinite(info.CameraPosition.Y) || !float.IsFinite(info.CameraPosition.Z)
            || !(info.CameraFieldOfView is > 1f and < 179f))
        {
            throw r.ErrorAt(4, "the camera is not a place or a view");
        }
        r.ExpectEnd();
        return info;
    }
}
