using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>The truck's checkpoint record, trailer hook state, tow and fuel-station handling.</summary>
public sealed class carmanager : Component
{
    public Transform? lastcheckpoint;
    public bool trailerattached;
    public trailerscript? trailer;
    public Transform? spawnpoint;
    public soundeffects? audi;
    public SceneObject? disables;
    public carmotorscript? car;
    public levelmanager? levelmanag;
    public Transform? trailspot;
    public Vector3 trailerpos;
    public Quaternion trailerrot = Quaternion.Identity;
    public float lastfuel;
    public SceneObject[] passengers = Array.Empty<SceneObject>();

    public void tolastcheck() { }
    public void disconnecttrailer() { }
    public void activate() => disables?.SetActive(true);
    public void deactivate() => disables?.SetActive(false);
}
