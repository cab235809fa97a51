/*
 * Links the driving-aid buttons to a vehicle's data bus in both directions. A press raises the
 * button's onClick, the matching Toggle method reads the aid's setting and writes the opposite,
 * and Update reads the bus again to choose the state the button shows. The on or off choice lives
 * on the bus alone, so a change made elsewhere shows up here too; the panel itself keeps only the
 * availability flags.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Five four-state buttons switching the driving aids off and on through the settings channel.</summary>
public sealed class AidsPanel : Component
{
    public VehicleBase? vehicle;
    public MultiToggle? absToggle;
    public MultiToggle? escToggle;
    public MultiToggle? tcsToggle;
    public MultiToggle? asrToggle;
    public MultiToggle? steeringToggle;
    public bool m_absAvailable = true;
    public bool m_escAvailable = true;
    public bool m_tcsAvailable = true;
    public bool m_asrAvailable = true;
    public bool m_steeringAidAvailable = true;

    /// <summary>
    /// Indexes into the settings channel. The activity flags in the vehicle channel follow another
    /// order (ESC is 19 and TCS 18), so one index cannot be worked out from the other.
    /// </summary>
    private const int AbsId = 3, EscId = 4, TcsId = 5, AsrId = 6, SteeringId = 7;

    /// <summary>
    /// The field is stored before SetAbsEnabled runs because that call reads it. Making the aid
    /// available therefore also switches it on, and making it unavailable switches it off;
    /// assigning the current value leaves the setting alone. The setters below work the same way.
    /// </summary>
    public bool absAvailable { get => m_absAvailable; set { if (value == m_absAvailable) return; m_absAvailable = value; SetAbsEnabled(value); } }
    public bool escAvailable { get => m_escAvailable; set { if (value == m_escAvailable) return; m_escAvailable = value; SetEscEnabled(value); } }
    public bool tcsAvailable { get => m_tcsAvailable; set { if (value == m_tcsAvailable) return; m_tcsAvailable = value; SetTcsEnabled(value); } }
    public bool asrAvailable { get => m_asrAvailable; set { if (value == m_asrAvailable) return; m_asrAvailable = value; SetAsrEnabled(value); } }
    public bool steeringAidAvailable { get => m_steeringAidAvailable; set { if (value == m_steeringAidAvailable) return; m_steeringAidAvailable = value; SetSteeringAidEnabled(value); } }

    public void SetAbsEnabled(bool e) => SetEnabled(AbsId, m_absAvailable, e);
    public bool IsAbsEnabled() => IsEnabled(AbsId, m_absAvailable);
    /// <summary>
    /// For an unavailable aid IsAbsEnabled gives false, so this asks for on, but SetEnabled still
    /// writes 2 and the aid stays off.
    /// </summary>
    public void ToggleAbsEnabled() => SetAbsEnabled(!IsAbsEnabled());

    public void SetEscEnabled(bool e) => SetEnabled(EscId, m_escAvailable, e);
    public bool IsEscEnabled() => IsEnabled(EscId, m_escAvailable);
    public void ToggleEscEnabled() => SetEscEnabled(!IsEscEnabled());

    public void SetTcsEnabled(bool e) => SetEnabled(TcsId, m_tcsAvailable, e);
    public bool IsTcsEnabled() => IsEnabled(TcsId, m_tcsAvailable);
    public void ToggleTcsEnabled() => SetTcsEnabled(!IsTcsEnabled());

    public void SetAsrEnabled(bool e) => SetEnabled(AsrId, m_asrAvailable, e);
    public bool IsAsrEnabled() => IsEnabled(AsrId, m_asrAvailable);
    public void ToggleAsrEnabled() => SetAsrEnabled(!IsAsrEnabled());

    public void SetSteeringAidEnabled(bool e) => SetEnabled(SteeringId, m_steeringAidAvailable, e);
    public bool IsSteeringAidEnabled() => IsEnabled(SteeringId, m_steeringAidAvailable);
    public void ToggleSteeringAidEnabled() => SetSteeringAidEnabled(!IsSteeringAidEnabled());

    /// <summary>
    /// Writes 0 for on and 2 for off. Availability wins: available false with e true still gives 2.
    /// Without a vehicle nothing is written.
    /// </summary>
    private void SetEnabled(int id, bool available, bool e) =>
        vehicle?.data.Set(VehicleDataBus.SettingsChannel, id, available && e ? 0 : 2);

    /// <summary>
    /// Any setting other than 2 counts as on, so a stored 1 reads as enabled and the next toggle
    /// writes 2.
    /// </summary>
    private bool IsEnabled(int id, bool available) =>
        vehicle != null && available && vehicle.data.Get(VehicleDataBus.SettingsChannel, id) != 2;

    public override void OnEnable()
    {
        absToggle?.onClick.AddListener(ToggleAbsEnabled);
        escToggle?.onClick.AddListener(ToggleEscEnabled);
        tcsToggle?.onClick.AddListener(ToggleTcsEnabled);
        asrToggle?.onClick.AddListener(ToggleAsrEnabled);
        steeringToggle?.onClick.AddListener(ToggleSteeringAidEnabled);
    }

    public override void OnDisable()
    {
        absToggle?.onClick.RemoveListener(ToggleAbsEnabled);
        escToggle?.onClick.RemoveListener(ToggleEscEnabled);
        tcsToggle?.onClick.RemoveListener(ToggleTcsEnabled);
        asrToggle?.onClick.RemoveListener(ToggleAsrEnabled);
        steeringToggle?.onClick.RemoveListener(ToggleSteeringAidEnabled);
    }

    public override void Update()
    {
        if (vehicle == null) return;
        var settings = vehicle.data.GetChannel(VehicleDataBus.SettingsChannel);
        var data = vehicle.data.GetChannel(VehicleDataBus.VehicleChannel);
        // Both channels are passed as plain flags: nonzero activity means the aid is working now,
        // and a setting of 2 means it is switched off.
        UpdateToggleState(absToggle, m_absAvailable, data[17] != 0, settings[AbsId] == 2);
        UpdateToggleState(escToggle, m_escAvailable, data[19] != 0, settings[EscId] == 2);
        UpdateToggleState(tcsToggle, m_tcsAvailable, data[18] != 0, settings[TcsId] == 2);
        UpdateToggleState(asrToggle, m_asrAvailable, data[20] != 0, settings[AsrId] == 2);
        // No activity flag is read for the steering aid, so its button never reaches the Active
        // state.
        UpdateToggleState(steeringToggle, m_steeringAidAvailable, false, settings[SteeringId] == 2);
    }

    public static void UpdateToggleState(MultiToggle? button, bool available, bool active, bool disabled)
    {
        if (button == null) return;
        // The order sets the priority: absent hides everything else, and activity outranks the off
        // setting. For example, available, active and disabled together show Active.
        button.state = !available ? MultiToggle.State.Absent
            : active ? MultiToggle.State.Active
            : disabled ? MultiToggle.State.Disabled
            : MultiToggle.State.Enabled;
    }
}
