using Sandlot.Engine.Audio;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// The aeroplane's seat and the pilot's switches. Flying, the body is light (the flight model's forces are tuned for a
/// mass of 1), the flight sound and the effects run, and the overlay "MobileAircraftControls" gives the stick, the
/// engine switch and the air brakes. Parked, it is heavy and held by the flight model's parked drag. All of this
/// happens on the pilot's client only; the other clients just see the pose.
/// </summary>
public sealed partial class GetInAndOutPlane : Component
{
    /// <summary>The mass the flight model's forces are written for.</summary>
    public const float FlyingMass = 1f;

    /// <summary>Heavy enough that bumping into a parked aeroplane does not push it around.</summary>
    public const float ParkedMass = 2000f;

    public const string ParticlesName = "Particles";
    public const string TrailsName = "Trails";

    private bool breakingoff = true;
    private bool on;

    private RigidBody? _body;
    private AeroplaneController? _flight;
    private AeroplaneAudio? _flightSound;
    private SceneObject? _overlay;

    public GetInAndOutPlane()
    {
        _seat = new VehicleSeat(this, AeroplaneSeatNames.Names);
    }

    /// <summary>The air brakes are off, so the next press of "Break" turns them on.</summary>
    public bool BREAKING_OFF => breakingoff;

    /// <summary>The engine was last switched on from here, so the next press of "On/Off" turns it off.</summary>
    public bool ENGINE_ON => on;

    /// <summary>The overlay this client created for its pilot, while it exists.</summary>
    public SceneObject? OVERLAY => _overlay is { IsDestroying: false } overlay ? overlay : null;

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _flight = GetComponent<AeroplaneController>();
        _flightSound = GetComponent<AeroplaneAudio>();
        _seat.engineAudio = GetComponent<AudioSource>();
    }

    protected override void OnFirstActive() => canDrive = false;

    /// <summary>The air-brake toggle behind the overlay's "Break".</summary>
    public void AirBreaks()
    {
        string text;
        if (breakingoff)
        {
            _flight?.Breaking();
            breakingoff = false;
            text = HudNames.AirBreaksEnabled;
        }
        else
        {
            _flight?.NotBreaking();
            breakingoff = true;
            text = string.Empty;
        }

        // The brakes work without the overlay; there is just nowhere to say so.
        if (PlaneControls() is { } controls && FindObject.Find(controls, HudNames.BreakingText)?.GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
    }

    /// <summary>The engine toggle behind the overlay's "On/Off". The state stays with this client's copy of the aeroplane.</summary>
    public void EngineOnAndOff()
    {
        if (on)
        {
            _flight?.Immobilize();
            on = false;
        }
        else
        {
            _flight?.Reset();
            on = true;
        }
    }

    void IVehicleSeatOwner.BeforeEnterHud()
    {
        SetFlying(true);
        SetHud(HudNames.JoyStick, false);
        _overlay = World.Instantiate(TemplateNames.MobileAircraftControls);
    }

    /// <summary>Each entry brings a fresh overlay, so its buttons get exactly one listener each.</summary>
    private void BindOverlay()
    {
        if (PlaneControls() is not { } controls)
        {
            World.Log.Warning($"\"{SceneObject.Name}\" has no \"{Tags.PlaneControls}\" overlay; flying without engine and brake buttons");
            return;
        }

        if (FindObject.Find(controls, HudNames.OnOff)?.GetComponent<Button>() is { } engine)
        {
            engine.OnClick.AddListener(EngineOnAndOff);
        }

        if (FindObject.Find(controls, HudNames.Break)?.GetComponent<Button>() is { } brakes)
        {
            brakes.OnClick.AddListener(AirBreaks);
        }
    }

    private void TakeOff()
    {
        if (_flight != null)
        {
            _flight.parked = false;
        }
    }

    void IVehicleSeatOwner.BeforeLeaveHud()
    {
        SetFlying(false);
        SetHud(HudNames.JoyStick, true);
        if (World.Find(TemplateNames.MobileAircraftControlsClone) is { IsDestroying: false } overlay)
        {
            World.Destroy(overlay);
        }

        _overlay = null;
    }

    private void Park()
    {
        _flight?.NotBreaking();
        breakingoff = true;
        if (_flight != null)
        {
            _flight.parked = true;
        }
    }

    private void SetFlying(bool flying)
    {
        if (_body != null)
        {
            _body.Mass = flying ? FlyingMass : ParkedMass;
        }

        if (_flightSound != null)
        {
            _flightSound.sound = flying;
        }

        FindObject.Find(SceneObject, ParticlesName)?.SetActive(flying);
        FindObject.Find(SceneObject, TrailsName)?.SetActive(flying);
    }

    /// <summary>Everyone near an aeroplane that someone flies hears it, not only its pilot.</summary>
    private void HeardFlying(bool flown)
    {
        if (_flightSound != null)
        {
            _flightSound.heard = flown;
        }
    }

    /// <summary>The overlay this client just made, or whatever other object carries the tag.</summary>
    private SceneObject? PlaneControls()
    {
        if (_overlay is { IsDestroying: false } overlay && overlay.CompareTag(Tags.PlaneControls))
        {
            return overlay;
        }

        return World.FindWithTag(Tags.PlaneControls) is { IsDestroying: false } tagged ? tagged : null;
    }

    private void SetHud(string name, bool active)
    {
        if (World.FindWithTag(Tags.PlayerCanvas) is { } hud)
        {
            FindObject.Find(hud, name)?.SetActive(active);
        }
    }
}
