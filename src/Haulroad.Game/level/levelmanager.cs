using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>The driving level's manager: level start, money label, fuel and tow offers, pause, scene change.</summary>
public sealed class levelmanager : Component
{
    public float fullfuelval = 1000f;
    public Template[] Cars = Array.Empty<Template>();
    public Template[] Trailers = Array.Empty<Template>();
    public SceneObject? spawnpoint;
    public carmotorscript? carmain;
    public carmanager? carhelper;
    public SceneObject? spawnedcar;
    public SceneObject? spawnedTRAILER;
    public controlemediator? controlmediator;
    public mapscript? map;
    public TogglePanel? rewardoption;
    public string? Reward;
    public TextLabel? Rewardtext;
    public TextLabel? buybutton;
    public trailerscript? trailer;
    public TogglePanel? notification;
    public TextLabel? notitext;
    public cargoscript? cargomission;
    public missionpas? passengermission;
    public Transform? trailerpos;
    public TextLabel? monydisp;
    public SceneObject? steerbuttons;
    public SceneObject? steerwheel;
    public SceneObject? intro;

    public void updatemoney() { }
    public void FuelOp() { }
    public void resetOp() { }
    public void payaction() { }
    public void payforfuel() { }
    public void resercarpay() { }
    public void Refuel() { }
    public void openlevel(int val) { }
    public void Pause(bool val) { }
    public void intronevershow(bool val) { }
    public void closeintro() { }
}
