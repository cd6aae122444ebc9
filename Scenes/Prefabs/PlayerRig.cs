using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The player: "Player" at scale 1.3 with a capsule mover, its own audio source, the movement controller and the
/// interaction ray; below it only the camera "Main Camera" (caught camera, listener, post effect and the charge
/// blur that drives it) and, below that, the carry anchor "placeHolder". Nothing else may join this hierarchy: the
/// inventory counts it.
/// </summary>
public static class PlayerRig
{
    public const string PlayerName = "Player";
    public const string CameraName = "Main Camera";
    public const string AnchorName = "placeHolder";
    public const float Scale = 1.3f;

    // Capsule sizes before the scale: 1.82 m tall and 0.325 m round once scaled. Narrow enough that a 1.1 m
    // doorway leaves a hand's width each side, so walking at a door a little off its middle slides through.
    public const float CapsuleHeight = 1.4f;
    public const float CapsuleRadius = 0.25f;

    /// <summary>How far the player's origin (the capsule's centre) stands above the ground, at scale.</summary>
    public const float OriginAboveGround = CapsuleHeight * Scale * 0.5f;

    private static readonly Vector3 EyeOffset = new(0, 0.55f, 0);
    private static readonly Vector3 CarryOffset = new(0.26f, -0.2f, 0.5f);

    /// <summary>
    /// Builds the player with its origin at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, its
    /// look on the screen's sensitivity slider and its inventory on the screen's crosshair and slots. Where no
    /// neighbour walks (<paramref name="watched"/> false), the camera carries no caught camera.
    /// </summary>
    public static SceneObject Build(Engine engine, Vector3 position, float yaw, HudParts hud, bool watched = true)
    {
        var sensitivity = hud.Sensitivity;
        var player = new SceneObject(engine, PlayerName) { Tag = "Player" };
        player.Transform.Position = position;
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        player.Transform.LocalScale = new Vector3(Scale);

        var camera = new SceneObject(engine, CameraName, player);
        camera.Transform.LocalPosition = EyeOffset;
        var view = camera.Add<Camera>(c =>
        {
            c.FieldOfView = 62f;
            c.PlayerView = true;
            c.Near = 0.05f;
            c.Far = 160f;
            // What the player holds hangs in front of the eye: it is drawn over the world, never into a wall.
            c.ViewModelLayer = true;
        });
        camera.Add<AudioListener>();
        camera.Add<VignetteBlur>();
        camera.Add<BlurController>();
        camera.Add<HeadBobView>(h => h.Rest = EyeOffset);
        if (watched) camera.Add<CatchedCam>();

        var anchor = new SceneObject(engine, AnchorName, camera);
        anchor.Transform.LocalPosition = CarryOffset;

        player.Add<CharacterController>(c =>
        {
            c.Height = CapsuleHeight;
            c.Radius = CapsuleRadius;
            c.StepOffset = 0.3f;
            c.SlopeLimit = 45f;
            c.SkinWidth = 0.02f;
        });
        player.Add<AudioSource>(s => s.Volume = 0.8f);
        player.Add<FirstPersonController>(f =>
        {
            f.m_IsWalking = true;
            // A brisk walk, not a jog; two footsteps a second with the step interval below.
            f.m_WalkSpeed = 2.8f;
            // 6 m/s once the speeds are first restored (the run is kept at five sixths of this): a neighbour on the
            // chase still gains, but slowly enough that a player seen at 10 m can make a cupboard or the way home.
            f.m_RunSpeed = 7.2f;
            f.m_RunstepLenghten = 0.7f;
            f.m_JumpSpeed = 4.6f;
            f.m_StickToGroundForce = 8f;
            f.m_GravityMultiplier = 1.6f;
            f.m_UseHeadBob = true;
            f.m_StepInterval = 2.8f;
            f.m_MouseLook.sensivitySlider = sensitivity;
            f.m_MouseLook.MinimumX = -80f;
            f.m_MouseLook.MaximumX = 80f;
            f.m_HeadBob.HorizontalBobRange = 0.035f;
            f.m_HeadBob.VerticalBobRange = 0.045f;
            f.m_HeadBob.VerticaltoHorizontalRatio = 2f;
            f.m_JumpBob.BobDuration = 0.18f;
            f.m_JumpBob.BobAmount = 0.08f;
            f.m_FootstepSounds = [.. SoundBank.Footsteps];
            f.m_SaveFootstepSounds = [.. SoundBank.Footsteps];
            f.m_GrassFootstepSounds = [.. SoundBank.GrassFootsteps];
            f.m_JumpSound = SoundBank.Jump;
            f.m_LandSound = SoundBank.Land;
        });
        var ray = player.Add<FpsRaycast>(r =>
        {
            r.fpsCam = view;
            r.icons = ItemIcons.All;
            r.emptyIcon = HudSprites.EmptySlot;
            r.crosshair = hud.Crosshair;
            r.crossLittle = HudSprites.CrossLittle;
            r.crossBig = HudSprites.CrossBig;
            r.crosSelected = HudSprites.CrossSelected;
            r.Item1Btn = hud.SlotButtons[0];
            r.Item2Btn = hud.SlotButtons[1];
            r.Item3Btn = hud.SlotButtons[2];
            r.Item4Btn = hud.SlotButtons[3];
            r.item1Selected = hud.SlotMarkers[0];
            r.item2Selected = hud.SlotMarkers[1];
            r.item3Selected = hud.SlotMarkers[2];
            r.item4Selected = hud.SlotMarkers[3];
        });
        for (int k = 1; k <= Hud.SlotCount; k++) hud.SlotButtons[k - 1].Bind(ray, $"ITEM{k}BTN");
        // The wheel and the shoulder buttons press the slot buttons too.
        hud.Inventory.Add<InventoryStepper>(s => s.inventory = ray);
        return player;
    }

    /// <summary>The caught camera on the player's camera, to be pointed at the first neighbour's head.</summary>
    public static CatchedCam CaughtCamera(SceneObject player) =>
        player.Transform.Find(CameraName)?.SceneObject.Get<CatchedCam>()
        ?? throw new InvalidOperationException($"'{player.Name}' has no '{CameraName}' with a CatchedCam.");
}
