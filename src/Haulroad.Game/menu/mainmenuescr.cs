using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>The main menu: profile, balance, daily reward, showroom, truck and trailer shop, paint shop, level loading.</summary>
public sealed class mainmenuescr : Component
{
    public Template[] cars = Array.Empty<Template>();
    public Template[] trailers = Array.Empty<Template>();
    public SceneObject? spawnedcar;
    public SceneObject? spawnedtrailer;
    public Transform? spawnpoint;
    public int currentcar;
    public int currenttrailer;
    public Material? carpaint;
    public Material? wheelpaint;
    public cardata? carspec;
    public SceneObject? carcam;
    public SceneObject? trailercam;
    public Transform? trailerpos;
    public string vechmode = "car";
    public TogglePanel? carbuy;
    public TogglePanel? carmod;
    public TogglePanel? carspecwind;
    public TogglePanel? trailerspecwind;
    public TogglePanel? trailerbuy;
    public TogglePanel? trailerselect;
    public TogglePanel? nomoney;
    public TextLabel? moneydisp;
    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public TogglePanel? alert;
    public TextLabel? alerttext;
    public SceneObject? loadingscreen;
    public AsyncSceneLoad? loadingOperation;
    public bool loading;
    public Slider? loadingbar;
    public Color col2save;
    public float smooth2save;
    public Color wheelcol2save;
    public float wheelsmooth2save;

    public void profilecreate() { }
    public bool moneyupdate(float val, bool add) => false;
    public void givedailyreward() { }
    public void shownotification(string message, float dur) { }
    public void rewardad() { }
    public void openlevel(int val) { }
    public void mode(string val) { }
    public void nextcar() { }
    public void buycar() { }
    public void buytrailer() { }
    public void windowsset(string val) { }
    public void setcolor() { }
    public void makecolor(Color val) { }
    public void makesmoothness(float val) { }
    public void savecolor() { }
    public void wheelmakecolor(Color val) { }
    public void wheelmakesmoothness(float val) { }
    public void wheelsavecolor() { }
}
