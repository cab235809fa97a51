using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Builder of the level's notification areas.</summary>
public static class NotificationAreas
{
    /// <summary>
    /// A trigger box of <paramref name="size"/> metres centred at <paramref name="centre"/> that shows
    /// <paramref name="message"/> in <paramref name="panel"/> while the truck is inside, at most once per
    /// <paramref name="waittime"/> seconds.
    /// </summary>
    public static notifarea Create(Scene scene, string name, Vector3 centre, Vector3 size, string message, NotificationPanel panel,
        float waittime = 60f, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = scene.CreateObject(name, centre, rotation, parent);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var area = o.AddComponent<notifarea>();
        area.notification = panel.Panel;
        area.notitext = panel.Text;
        area.message = message;
        area.waittime = waittime;
        return area;
    }
}
