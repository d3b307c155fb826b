using System.Numerics;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Hud;

namespace Stuntfield.Cameras;

/// <summary>Speed lines that fade in with the car's speed, and while boosting a radial blur and a growing boost overlay.</summary>
public sealed class MotionBlur_Effect : Behaviour
{
    /// <summary>Miles per hour at which the speed overlay is fully opaque.</summary>
    public const float FullSpeed = 200f;
    public const float BlurPerMph = 1f / 2000f;

    public Image?[] images_MBlur = new Image?[2];
    public VehicleMenu? vp;
    public MobileInput? mobileInput_;
    public VehicleEngine? motor_;
    public RadialBlur? blur;
    public float boostActiveTime, blurIntensity;
    /// <summary>The car's computer driver (--autopilot): its boost counts as the boost control.</summary>
    FollowAIDriver? autopilot;
    VehicleController? car;

    protected override void Start()
    {
        blur ??= Camera.main?.GetComponent<RadialBlur>();
        vp = GetComponentInParent<VehicleMenu>();
        mobileInput_ = GetComponentInParent<MobileInput>();
        Invoke(nameof(FindEngine), 0.2f);
    }

    void FindEngine()
    {
        var carObject = GameObject.FindWithTag("Car");
        motor_ = carObject?.GetComponent<VehicleEngine>() ?? FindObjectOfType<VehicleEngine>();
        car = carObject?.GetComponent<VehicleController>();
        autopilot = carObject?.GetComponent<FollowAIDriver>();
    }

    bool BoostHeld() =>
        (mobileInput_?.boost ?? false) || Input.GetKey(Key.N) || autopilot is { enabled: true } && car is { boostInput: true };

    protected override void Update()
    {
        // The player's motion-blur switch turns off the speed lines and the boost blur alike.
        float speed = Settings.PlayerOptions.MotionBlur ? vp?.carSpeed ?? 0f : 0f;
        if (images_MBlur.Length > 0 && images_MBlur[0] is { } lines) lines.color = new Color(1f, 1f, 1f, speed / FullSpeed);
        bool boosting = BoostHeld() && (motor_?.boosting ?? false) && Settings.PlayerOptions.MotionBlur;
        if (boosting)
        {
            if (boostActiveTime < 1f) boostActiveTime += Time.deltaTime;
            blurIntensity = speed * BlurPerMph;
            if (blur != null) blur.intensity = Math.Clamp(blurIntensity, 0f, RadialBlur.MaxIntensity);
        }
        else if (boostActiveTime >= 0f)
        {
            boostActiveTime -= Time.deltaTime;
            if (blur != null) blur.intensity = 0f;
        }
        if (boostActiveTime > 0f && images_MBlur.Length > 1 && images_MBlur[1] is { } glow)
        {
            glow.transform.localScale = Vector3.One * (2.5f - boostActiveTime);
            glow.color = new Color(1f, 1f, 1f, Math.Clamp(boostActiveTime, 0f, 1f));
        }
    }
}
