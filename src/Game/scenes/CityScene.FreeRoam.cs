/*
 * Fills the city scene with its missions and the interface that drives them. BuildFreeRoam creates
 * one MissionManager, puts it with the course plans in a FreeRoamRefs, and passes that through the
 * builder methods, which create objects and hand them to the manager or the HUD controller through
 * callbacks. Nothing here runs a mission: the widgets stay hidden and the buttons call into those
 * two objects later. The position of a course in Plans is the shared key: it is also the mission's
 * index in the manager's list, the zone object's name and the route's place in the autopilot.
 * Trick mode gets the stunt readout in place of courses and autopilot.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Audio;
using Stuntfield.Content.Course;
using Stuntfield.Content.Props;
using Stuntfield.Hud;
using Stuntfield.Launch;

namespace Stuntfield.Scenes;

/// <summary>The free-roam layer of the city: the mission courses and zones, the gifts, the mission HUD and pop-ups,
/// the route aids, the trick readout and the autopilot.</summary>
public static partial class CityScene
{
    /// <summary>Layer of the minimap's marks: drawn by the map camera only.</summary>
    public const int MapMarkLayer = 9;
    /// <summary>
    /// ZoneSize is the side of the square trigger box, and the marker is derived from it: the beam
    /// is built with 12 * 0.45 = 5.4 and the floor ring with 12 * 0.5 = 6, half the side, so
    /// trigger and marker change size together.
    /// </summary>
    public const float ZoneSize = 12f, MarkHeight = 40f;
    /// <summary>
    /// Both the amount a crystal pays and the text on the celebration card come from this constant,
    /// so the card cannot announce a different number than the one handed to RandomboxCollect.
    /// </summary>
    public const int GiftGems = 1;
    public const float GiftSpin = 90f;
    static readonly Color Scrim = new(0.02f, 0.03f, 0.08f, 0.6f);
    static readonly Color Glass = new(0.04f, 0.06f, 0.14f, 0.72f);

    /// <summary>What the free-roam builder wires together.</summary>
    sealed class FreeRoamRefs
    {
        public required CitySceneRefs City { get; init; }
        public required MissionManager Manager { get; init; }
        /// <summary>
        /// The order matters: Courses adds mission i and zone i from Plans[i], and RescueSpot looks
        /// a plan up again by the manager's missionindex. Sorting or filtering this list after
        /// Courses has run would pair missions with the wrong routes.
        /// </summary>
        public List<CoursePlan> Plans { get; init; } = new();
        /// <summary>
        /// Null until the Backdrop method has run; its image callback fills it in.
        /// </summary>
        public FadeEffect? Backdrop;
        /// <summary>The cards that cover the road (with a scrim): while one is up the pad works its buttons.</summary>
        public List<GameObject> CoveringCards { get; } = new();
    }

    /// <summary>
    /// The manager has to exist first, because the pop-up builders bind their buttons to its
    /// methods and store their texts in its fields. The HUD, cards, rescue and pause control are
    /// built in both modes; trick mode only leaves out the courses with their zones and the
    /// autopilot.
    /// </summary>
    static partial void BuildFreeRoam(CityMap map, CitySceneRefs refs)
    {
        var holder = refs.World.freeRoam.transform;
        Gifts(map, holder);
        ArrowAndMinimap();
        var hud = refs.HudController;
        var managerObject = new GameObject("Mission Manager");
        managerObject.transform.SetParent(holder, false);
        var manager = managerObject.AddComponent<MissionManager>();
        // Planning the courses also sets coursesFromFiles on the manager through the out argument,
        // so the manager is created before this line.
        var f = new FreeRoamRefs { City = refs, Manager = manager, Plans = CityCourses.ForMap(map, out manager.coursesFromFiles) };
        hud.missionManager_ = manager;
        manager.canvasManager = hud;
        manager.missionTypes = new List<string>(MissionCatalogue.TypeTitles);
        // One icon per mission type, in type order, so a type number indexes the list directly.
        // Types without an icon still add their null entry, which keeps the later ones in place.
        // The HUD then receives its own copy of the list.
        for (int t = 0; t < MissionCatalogue.TypeTitles.Length; t++) manager.objectivePanel_TargetThumbs.Add(MissionArt.Icon(t));
        hud.missionIcons = new List<UiTexture?>(manager.objectivePanel_TargetThumbs);

        // The backdrop moves itself to the bottom of the canvas, and the cards built after it are
        // drawn above it.
        Backdrop(f);
        MissionHud(f);
        OfferPopup(f);
        ObjectivePopup(f);
        ResultPopups(f);
        SkipPopup(f);
        PadAtCards(f);
        Abort(f);
        bool trick = refs.TrickMode;
        // Without Courses the manager's mission list gets no entries from here and no start zones
        // exist, so the mission cards built above have nothing in the city to open them.
        if (trick) TrickReadout(refs);
        else Courses(f, holder);
        Rescue(f, map);
        if (!trick) Autopilot(f, map);
    }

    // World ---------------------------------------------------------------------------------------------------

    /// <summary>The gift slots over the city and the spinning crystal placed on each slot not yet taken.</summary>
    static void Gifts(CityMap map, Transform holder)
    {
        // Parent of the slots and holder of the GiftBOx component, which is added only after the
        // slots and the crystal template are complete.
        var gifts = new GameObject("Gift Boxes");
        gifts.transform.SetParent(holder, false);
        for (int i = 0; i < map.GiftBoxSlots.Count; i++)
        {
            var slot = new GameObject("Slot " + i.ToString(CultureInfo.InvariantCulture));
            slot.transform.SetParent(gifts.transform, false);
            // Each slot is raised 0.4 above its map position so that the crystal does not sit
            // centred on the ground.
            slot.transform.position = map.GiftBoxSlots[i] + Vector3.UnitY * 0.4f;
        }
        var crystal = GameObject.CreateTemplate("Crystal");
        // Spins about its own z axis: stood up so the spin turns it about the vertical.
        var model = GameObject.CreateTemplate("Model");
        // The model is a child so that its stretch and the upright rotation stay apart from each
        // other: the parent carries the rotation, the trigger and the spin, the child only the
        // mesh.
        model.transform.SetParent(crystal.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.9f, 4, 2, Color.white);
        model.AddComponent<MeshRenderer>().sharedMaterial = MissionRings.Glow("Crystal", Color.FromBytes(90, 220, 255));
        // Stretched along z, the axis that the parent's rotation stands upright, so the gem
        // becomes taller and not longer: the 0.9 of the mesh becomes 0.9 * 1.6 = 1.44 along the
        // vertical.
        model.transform.localScale = new Vector3(1f, 1f, 1.6f);
        crystal.transform.rotation = VectorUtil.Euler(-90f, 0f, 0f);
        // The trigger reaches 2 units, further than the visible gem, so a car passing close by
        // collects it without having to hit the mesh. As a trigger it does not stop the car.
        var trigger = crystal.AddComponent<SphereCollider>();
        trigger.radius = 2f;
        trigger.isTrigger = true;
        var collect = crystal.AddComponent<RandomboxCollect>();
        collect.rewardCash = GiftGems;
        collect.smooth = GiftSpin;
        // Switched off because it serves as a pattern for the placed crystals and should not
        // appear or be collected itself.
        crystal.SetActive(false);
        gifts.AddComponent<GiftBOx>().giftBox_ = crystal;
        // Registered under the name that RandomboxCollect declares, which lets the pick-up find
        // the card by name without a reference from here.
        Resources.Register(RandomboxCollect.CelebrationName, CelebrationTemplate());
    }

    static GameObject CelebrationTemplate()
    {
        var template = GameObject.CreateTemplate(RandomboxCollect.CelebrationName);
        // The card has a canvas of its own, so it does not depend on the city's interface canvas;
        // the sorting order of 80 draws it over canvases with a lower order.
        template.AddComponent<Canvas>().sortingOrder = 80;
        Ui.On(template)
            .Panel("Gift Card", UiAnchor.Top, new Vector2(420, 110), new Vector2(0, -150), Glass, content: p => p
                .Image("Gem", UiAnchor.Left, new Vector2(70, 70), new Vector2(24, 0), Ui.Theme.gem, MissionArt.Icon(Missions.StuntType))
                .Text("+" + GiftGems + " GEM", UiAnchor.Center, new Vector2(300, 80), new Vector2(40, 0), 52, Ui.Theme.gem, font: UiFonts.Title, name: "Gift Text"));
        template.SetActive(false);
        return template;
    }

    /// <summary>The route arrow (hidden for good in the city) and the marks the minimap shows.</summary>
    static void ArrowAndMinimap()
    {
        var arrow = new GameObject("Directional Arrow");
        arrow.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wedge(new Vector3(1f, 0.4f, 2f), Color.white);
        arrow.AddComponent<MeshRenderer>().sharedMaterial = MissionRings.Glow("Arrow", MissionRings.LastRingColor);
        arrow.AddComponent<DirectionalArrowScript>();
        new GameObject("Minimap Marks").AddComponent<MinimapMarks>();
    }

    /// <summary>Every mission's course template and start zone.</summary>
    static void Courses(FreeRoamRefs f, Transform holder)
    {
        // The materials, the ring, the pad and the crate fragments are made once, before the loop,
        // and shared by the missions. Changing one of them at run time for a single course would
        // change the look of the others too.
        var m = f.Manager;
        var ringMat = MissionRings.Glow("Mission Ring", MissionRings.RingColor);
        var lastMat = MissionRings.Glow("Last Ring", MissionRings.LastRingColor);
        var padMat = MissionRings.Glow("Start Pad", MissionRings.PadColor);
        var crateMat = new Material("Mission Crate", MaterialKind.Lit, MissionRings.CrateColor);
        var ring = MissionRings.Ring(ringMat);
        var pad = MissionRings.Pad(padMat);
        var fragments = PropTemplates.Fragments(MissionRings.CrateSize, MissionRings.CrateColor);
        var zoneMat = new Material("Zone Glow", MaterialKind.Transparent, MissionRings.PadColor.WithAlpha(0.35f));
        for (int i = 0; i < f.Plans.Count; i++)
        {
            var plan = f.Plans[i];
            var row = plan.Row;
            // The course is a template carrying only settings, rings and crates; the manager
            // receives it as the mission's missionPrefab.
            var course = GameObject.CreateTemplate(row.Name + " Course");
            var lm = course.AddComponent<LevelManager>();
            // Copies the plan's lists, so changes that a running level makes to its rings do not
            // reach the plan, whose data the rescue and the autopilot still use.
            lm.ringPosition = new List<Vector3>(plan.Rings);
            lm.ringHeading = new List<float>(plan.RingHeadings);
            lm.lastObjMaterial = lastMat;
            // Destruction courses mark their points with the flat pad, the other kinds with the
            // upright ring.
            lm.ring = row.Kind == CourseKind.Destruction ? pad : ring;
            // A time of zero or less means no limit for the level. The mission's isTimeBounded
            // flag further down is decided by the course kind instead, so a new kind needs its
            // answer in MissionCatalogue as well as a time in its row.
            lm.timeMode = row.Time > 0f;
            lm.leveltime = row.Time;
            lm.destructionMode_ = row.Kind == CourseKind.Destruction;
            // The row has a single Target whose meaning depends on the kind. A destruction row
            // with target 5 gives destructionAmout 5 and speedtrap_Target 0; a speed trap row does
            // the reverse; for other kinds both are 0 and the target lives on only in the Missions
            // entry.
            lm.destructionAmout = row.Kind == CourseKind.Destruction ? row.Target : 0;
            lm.speedTrapMode_ = row.Kind == CourseKind.SpeedTrap;
            lm.speedtrap_Target = row.Kind == CourseKind.SpeedTrap ? row.Target : 0f;
            // Crates and CrateHeadings are parallel lists, so a plan needs at least one heading
            // per crate or the indexing throws. The crates become children of the course and
            // belong to its template.
            for (int c = 0; c < plan.Crates.Count; c++)
                MissionRings.Crate(crateMat, plan.Crates[c], plan.CrateHeadings[c], course.transform, fragments);
            var spawn = new GameObject("Course " + i.ToString(CultureInfo.InvariantCulture) + " Spawn");
            spawn.transform.SetParent(holder, false);
            // The plan's points are already city coordinates, as RescueSpot uses them beside the
            // car's position. A spawn point at the origin adds no offset to them; moving it would
            // separate the course from its planned route.
            spawn.transform.position = Vector3.Zero;
            // Added once per plan without skipping any, which keeps the mission's index equal to
            // the plan's. A locked mission carries the tier of its row, while an open one gets
            // int.MaxValue so that no real tier is named for it.
            m.mission_.Add(new Missions
            {
                missionName = row.Name,
                missionType = MissionCatalogue.TypeOf(row.Kind),
                missionPrefab = course,
                spawnPoints = spawn.transform,
                discription = row.Description,
                time = row.Time,
                target = row.Target,
                reward = row.Reward,
                statement_ = row.Statement,
                isUnlocked = !row.Locked,
                isTimeBounded = MissionCatalogue.IsTimeBounded(row.Kind),
                unlockTier = row.Locked ? row.UnlockTier : int.MaxValue,
            });
            Zone(m, i, plan.Zone, zoneMat);
        }
    }

    /// <summary>A start zone on the lane: the trigger volume named by the mission's index and its glowing marker.</summary>
    static void Zone(MissionManager m, int index, RoadSpot spot, Material glow)
    {
        // The name is the link between the zone and its mission, so it must stay the bare index: a
        // descriptive name would break the lookup.
        var zone = new GameObject(index.ToString(CultureInfo.InvariantCulture));
        zone.transform.SetParent(m.transform, false);
        zone.transform.SetPositionAndRotation(spot.Position, VectorUtil.Euler(0f, spot.Heading, 0f));
        var marker = new GameObject("Marker");
        marker.transform.SetParent(zone.transform, false);
        var beam = new GameObject("Beam");
        beam.transform.SetParent(marker.transform, false);
        // The offset of 6 is half the 12 given as the cylinder's height, so the beam rises from
        // the road and does not sink halfway into it.
        beam.transform.localPosition = new Vector3(0f, 6f, 0f);
        beam.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(ZoneSize * 0.45f, 12f, 24, Color.white);
        var r = beam.AddComponent<MeshRenderer>();
        r.sharedMaterial = glow;
        r.shadowCastingMode = ShadowCastingMode.Off;
        var ringMesh = new GameObject("Floor Ring");
        ringMesh.transform.SetParent(marker.transform, false);
        // A glowing hoop lying on the road round the zone, not a disc that fills the view of a car inside it.
        ringMesh.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        // Turned a quarter about x so that the hoop lies flat on the road.
        ringMesh.transform.localRotation = VectorUtil.Euler(90f, 0f, 0f);
        ringMesh.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Torus(ZoneSize * 0.5f, 0.18f, 40, 6, Color.white);
        ringMesh.AddComponent<MeshRenderer>().sharedMaterial = MissionRings.Glow("Zone Floor", MissionRings.PadColor);
        // Only the marker is hidden. The trigger box sits on the zone object itself, so hiding or
        // showing the marker does not change whether a car is detected.
        marker.SetActive(false);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(ZoneSize, 6f, ZoneSize);
        // Centred at 3 with a height of 6, the box spans from the road surface to 6 above it.
        box.center = new Vector3(0f, 3f, 0f);
        box.isTrigger = true;
        // Added last, when the zone already has its name, its marker and its trigger box.
        zone.AddComponent<StartMission>();
    }

    // Interface -----------------------------------------------------------------------------------------------

    /// <summary>The darkened backdrop behind the mission pop-ups (first on the canvas, so under everything).</summary>
    static void Backdrop(FreeRoamRefs f)
    {
        var canvas = f.City.Canvas;
        canvas.Image("Mission Backdrop", UiAnchor.Stretch, null, null, Color.black.WithAlpha(0f), with: i =>
        {
            // The image stretches over the whole canvas even while fully transparent, so it would
            // otherwise swallow clicks meant for the controls beneath the pointer.
            i.raycastTarget = false;
            i.transform.SetAsFirstSibling();
            var anim = i.gameObject.AddComponent<Animator>();
            // The two states mirror each other, 0 to 0.35 and 0.35 to 0, so fading out starts at
            // the alpha where fading in ended. They are found by the FadeEffect constants and
            // address the image by its object name, so both names have to match.
            anim.AddState(FadeEffect.FadeIn).Fade(i.gameObject.name, 0f, 0.35f, 0.4f);
            anim.AddState(FadeEffect.FadeOut).Fade(i.gameObject.name, 0.35f, 0f, 0.4f);
            f.Backdrop = i.gameObject.AddComponent<FadeEffect>();
        });
        // Relies on the callback above having run during the Image call, since that is where
        // f.Backdrop is set.
        f.City.HudController.fadeEffect = f.Backdrop;
    }

    /// <summary>The objective panels the tracker switches on, the checkpoint counter, respawn and skip.</summary>
    static void MissionHud(FreeRoamRefs f)
    {
        var hud = f.City.HudController;
        // Each callback stores its widget in the HUD controller and hides it, and the controller
        // shows what a mission needs. The destruction counter and the speed trap panel share one
        // place, which works because a course has a single kind. That place is directly under the
        // timer: the timer starts at 20 and is 84 high, ending at 104, and the next panel begins
        // at 112. SKIP likewise sits 86 below RESPAWN, its 70 height plus a gap of 16.
        f.City.Hud
            .Panel("Mission Timer", UiAnchor.Top, new Vector2(230, 84), new Vector2(115, -20), Glass, content: p => p
                .Text("TIME", UiAnchor.Left, new Vector2(80, 40), new Vector2(16, 0), 24, Ui.Theme.mutedText, font: UiFonts.Title, name: "Label")
                .Text("00", UiAnchor.Right, new Vector2(120, 70), new Vector2(-16, 0), 56, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Time"),
                with: n => { hud.timer_Canvas = n.gameObject; n.gameObject.SetActive(false); })
            .Panel("Destruction Counter", UiAnchor.Top, new Vector2(230, 84), new Vector2(115, -112), Glass, content: p => p
                .Image("Icon", UiAnchor.Left, new Vector2(56, 56), new Vector2(14, 0), MissionArt.DestructionTint, MissionArt.Icon(Missions.Destruction))
                .Text("", UiAnchor.Right, new Vector2(150, 70), new Vector2(-16, 0), 48, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Destroyed"),
                with: n => { hud.destruction_Canvas = n.gameObject; n.gameObject.SetActive(false); })
            .Panel("Speed Trap Panel", UiAnchor.Top, new Vector2(230, 84), new Vector2(115, -112), Glass, content: p => p
                .Image("Icon", UiAnchor.Left, new Vector2(56, 56), new Vector2(14, 0), MissionArt.SpeedTint, MissionArt.Icon(MissionCatalogue.SpeedTrapType))
                .Text("", UiAnchor.Right, new Vector2(150, 70), new Vector2(-16, 0), 44, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Traps"),
                with: n => { hud.speedTrap_Canvas = n.gameObject; n.gameObject.SetActive(false); })
            .Panel("Speed Score", UiAnchor.Center, new Vector2(380, 150), new Vector2(0, 190), Glass, content: p => p
                .Text("SPEED SCORE", UiAnchor.Top, new Vector2(360, 34), new Vector2(0, -10), 24, Ui.Theme.mutedText, font: UiFonts.Title, name: "Label")
                .Text("0", UiAnchor.Center, new Vector2(200, 70), new Vector2(-60, -8), 60, Ui.Theme.primary, font: UiFonts.Title, name: "Current", with: t => hud.speedTrap_Current = t)
                .Text("0", UiAnchor.Center, new Vector2(160, 70), new Vector2(110, -8), 40, Color.white, font: UiFonts.Title, name: "Target", with: t => hud.speedTrap_Target = t),
                with: n => { hud.scorePopUp_Canvas = n.gameObject; n.gameObject.AddComponent<ScorePopUp>(); n.gameObject.SetActive(false); })
            .Panel("Checkpoints", UiAnchor.TopRight, new Vector2(300, 84), new Vector2(-24, -290), Glass, content: p => p
                .Image("Icon", UiAnchor.Left, new Vector2(56, 56), new Vector2(14, 0), Ui.Theme.primary, MissionArt.Icon(Missions.TimeTrial))
                .Text("0/0", UiAnchor.Right, new Vector2(200, 70), new Vector2(-16, 0), 48, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Count"),
                with: n => { hud.collectedObjStats = n.gameObject; n.gameObject.SetActive(false); })
            .Button("RESPAWN", hud.RespawnTocheckpoint, UiAnchor.Right, new Vector2(200, 70), new Vector2(-24, 0), ButtonStyle.Dark, name: "Respawn", fontSize: 28,
                with: b => { hud.respawnBtn = b.gameObject; b.gameObject.SetActive(false); })
            .Button("SKIP  ◆1", hud.SkipCheckpoint, UiAnchor.Right, new Vector2(200, 70), new Vector2(-24, -86), ButtonStyle.Secondary, name: "Skip", fontSize: 28,
                with: b => { hud.skipbtn = b.gameObject; b.gameObject.SetActive(false); });
    }

    /// <summary>A pop-up card; with a scrim it covers the screen, without it leaves the road in view.</summary>
    static void Card(FreeRoamRefs f, string name, Vector2 size, Vector2 pos, bool scrim, Action<UiNode> content, Action<GameObject> with)
    {
        // Builds a full-screen root named after the card with the visible panel inside it, so
        // hiding the root hides scrim and panel together. The name has to be unique on the canvas,
        // because the root is looked up by it afterwards.
        var canvas = f.City.Canvas;
        canvas.Box(name, UiAnchor.Stretch, content: root =>
        {
            // Added before the panel so that it is drawn behind it.
            if (scrim) root.Image("Scrim", UiAnchor.Stretch, null, null, Scrim);
            root.Panel("Card", UiAnchor.Center, size, pos, content: content);
        }, with: n =>
        {
            // Hidden before the caller's callback runs, so the result cards get their WinPopUp
            // component and its references while still inactive.
            n.gameObject.SetActive(false);
            // Registering here means that a new card with a scrim takes over the pad without
            // further wiring in PadAtCards.
            if (scrim) f.CoveringCards.Add(n.gameObject);
            with(n.gameObject);
        });
        if (!scrim)
        {
            // Only the card takes clicks: the driving controls around it stay in use.
            var box = canvas.gameObject.transform.Find(name)!;
            // The root stretches over the whole screen, so its own image would catch clicks
            // everywhere and not just on the panel. A root without an image needs no change.
            if (box.gameObject.GetComponent<Image>() is { } img) img.raycastTarget = false;
        }
    }

    /// <summary>Speed (m/s) under which a car in a start zone counts as stopped at the offer.</summary>
    const float StoppedAtOfferSpeed = 1f;

    /// <summary>While a card covers the road the pad's arrows and A work its buttons (a pad-only player could not
    /// pass a result card otherwise). The offer card leaves the road in view: the pad drives past it, and works its
    /// START once the car stops in the zone.</summary>
    static void PadAtCards(FreeRoamRefs f)
    {
        // A canvas without desktop input has no pad to redirect, so nothing is installed.
        if (f.City.Canvas.gameObject.GetComponent<Controls.DesktopDriveInput>() is not { } desktop) return;
        GameObject? car = null;
        // Asked again on each call, so it follows the cards as they open and close. True leaves
        // the pad with the car, false gives it to the buttons. A covering card wins over
        // everything; without one, the pad drives unless the offer is open, and then the car's
        // speed decides.
        desktop.driving = () =>
        {
            if (f.CoveringCards.Exists(static c => c.activeInHierarchy)) return false;
            if (f.Manager.missionPanel is not { activeInHierarchy: true }) return true;
            // The car found is kept between calls and searched for again only when it is missing
            // or has been destroyed, for example after a respawn replaced it.
            car = car != null && EngineObject.Alive(car) ? car : GameObject.FindWithTag("Car");
            // At 3 m/s beside an open offer the result is true and the car keeps driving; at 0.5
            // m/s it is false and START can be pressed. With no car or no rigid body the result is
            // also false, so the card stays usable.
            return car?.GetComponent<Rigidbody>() is { } body && body.velocity.Length() >= StoppedAtOfferSpeed;
        };
    }

    /// <summary>The offer shown in a start zone: title, difficulty or lock, the type's picture, start.</summary>
    static void OfferPopup(FreeRoamRefs f)
    {
        // The texts, pictures and panel are stored in the manager's fields as they are built; this
        // method leaves them empty or hidden, and the manager has to fill them in for the mission
        // offered.
        var m = f.Manager;
        Card(f, "Mission Offer", new Vector2(520, 420), new Vector2(0, 60), scrim: false, c =>
        {
            c.Text("MISSION", UiAnchor.Top, new Vector2(480, 30), new Vector2(0, -18), 24, Ui.Theme.mutedText, font: UiFonts.Title, name: "Kicker")
             .Text("", UiAnchor.Top, new Vector2(480, 64), new Vector2(0, -46), 54, Color.white, font: UiFonts.Title, name: "Mission Title", with: t => m.missionTitle = t);
            c.Box("Thumbnails", UiAnchor.Center, new Vector2(200, 130), new Vector2(0, 20), content: box =>
            {
                for (int t = 0; t < MissionCatalogue.TypeTitles.Length; t++)
                {
                    int type = t;
                    // A type without an icon still takes a place in the list as null, so
                    // missionThumbnail[type] stays correct for the types after it. Readers of the
                    // list must expect null.
                    if (MissionArt.Icon(type) is not { } icon) { m.missionThumbnail.Add(null); continue; }
                    box.Panel("Thumbnail " + type, UiAnchor.Stretch, Vector2.Zero, null, MissionArt.Tint(type), 18f, content: p => p
                        .Image("Icon", UiAnchor.Center, new Vector2(100, 100), null, Color.white, icon),
                        with: n => { m.missionThumbnail.Add(n.gameObject); n.gameObject.SetActive(false); });
                }
            });
            // The lock occupies the same spot as the type pictures. Unlike them, neither it nor
            // the time badge is switched off here; the manager receives both through lockImage_
            // and timeBG.
            c.Image("Lock", UiAnchor.Center, new Vector2(84, 84), new Vector2(0, 20), Color.white, MissionArt.Lock, with: i => m.lockImage_ = i.gameObject)
             .Panel("Time Badge", UiAnchor.Center, new Vector2(110, 40), new Vector2(175, 20), Ui.Theme.secondary, 12f, content: p => p
                .Text("TIMED", UiAnchor.Stretch, null, null, 22, Color.white, font: UiFonts.Title, name: "Timed"),
                with: n => m.timeBG = n.gameObject)
             .Text("", UiAnchor.Bottom, new Vector2(480, 44), new Vector2(0, 108), 30, Ui.Theme.primary, font: UiFonts.Title, name: "Difficulty", with: t => m.missionDifficulity = t)
             .Button("START", ShellUi.Clicked(m.MissionStartButton), UiAnchor.Bottom, new Vector2(260, 76), new Vector2(0, 24), ButtonStyle.Success, name: "Start Mission",
                with: b =>
                {
                    m.startbtn = b.gameObject;
                    // The offer leaves the HUD in reach: the first Tab (or pad step) marks START, not the pause button.
                    b.keyboardFirst = true;
                });
        }, go => m.missionPanel = go);
    }

    /// <summary>The objective panel after start: what to do, the target, the time, the reward; accept or reject.</summary>
    static void ObjectivePopup(FreeRoamRefs f)
    {
        var m = f.Manager;
        // The card is built once and reused for each mission, so the variable parts start blank,
        // the time as two dashes and the icon without a picture, and are reached through the
        // manager's fields.
        Card(f, "Mission Objective", new Vector2(720, 520), Vector2.Zero, scrim: true, c => c
            .Text("", UiAnchor.Top, new Vector2(660, 60), new Vector2(0, -26), 44, Color.white, font: UiFonts.Title, name: "Statement", with: t => m.missionStatement = t)
            .Text("", UiAnchor.Top, new Vector2(640, 70), new Vector2(0, -92), 28, Ui.Theme.mutedText, name: "Description", with: t => m.missionDescription = t)
            .Image("Objective Icon", UiAnchor.Center, new Vector2(90, 90), new Vector2(-230, 10), Ui.Theme.primary, null, with: i => m.objectivetarget = i)
            .Text("TARGET", UiAnchor.Center, new Vector2(160, 30), new Vector2(-60, 44), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Target Label")
            .Text("", UiAnchor.Center, new Vector2(160, 60), new Vector2(-60, 4), 48, Color.white, font: UiFonts.Title, name: "Target", with: t => m.target = t)
            .Text("TIME", UiAnchor.Center, new Vector2(160, 30), new Vector2(100, 44), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Time Label")
            .Text("--", UiAnchor.Center, new Vector2(160, 60), new Vector2(100, 4), 48, Color.white, font: UiFonts.Title, name: "Time", with: t => m.time = t)
            .Text("REWARD", UiAnchor.Center, new Vector2(160, 30), new Vector2(250, 44), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Reward Label")
            .Text("", UiAnchor.Center, new Vector2(160, 60), new Vector2(250, 4), 48, Ui.Theme.coin, font: UiFonts.Title, name: "Reward", with: t => m.objectivereward = t)
            .Row("Buttons", UiAnchor.Bottom, new Vector2(660, 80), new Vector2(0, 34), 24, content: row => row
                .Button("NOT NOW", ShellUi.Clicked(m.MissionRejectButton), size: new Vector2(240, 72), style: ButtonStyle.Dark, name: "Reject Mission")
                .Button("GO!", ShellUi.Clicked(m.MissionAcceptButton), size: new Vector2(240, 72), style: ButtonStyle.Success, name: "Accept Mission")),
            go => m.missionObjectivePanel = go);
    }

    /// <summary>The won pop-up of each mission type and the lost pop-up, with continue and retry.</summary>
    static void ResultPopups(FreeRoamRefs f)
    {
        var hud = f.City.HudController;
        int types = MissionCatalogue.TypeTitles.Length;
        // Filled with nulls up front so that the callbacks below can assign by type number.
        // Appending instead would shift the indexes as soon as one type is skipped.
        for (int t = 0; t < types; t++) { hud.completePopup.Add(null); hud.rewards.Add(null); hud.target_.Add(null); }
        for (int t = 0; t < types; t++)
        {
            // A type without an icon gets no won card, and its entries in the three lists stay
            // null.
            if (MissionArt.Icon(t) is null) continue;
            // The button handlers run long after the loop has ended, when t already equals the
            // number of types and would index past the titles; this copy keeps the value of its
            // own pass.
            int type = t;
            // The handlers capture this variable, not its value, so they see the component that
            // the last callback assigns. Being declared inside the loop, each card has its own.
            WinPopUp? popup = null;
            Card(f, MissionCatalogue.TypeTitles[type] + " Complete", new Vector2(680, 500), Vector2.Zero, scrim: true, c => c
                .Title("MISSION COMPLETE", 28, 60, Ui.Theme.success)
                .Text(MissionCatalogue.TypeTitles[type].ToUpperInvariant(), UiAnchor.Top, new Vector2(600, 36), new Vector2(0, -100), 28, Ui.Theme.mutedText, font: UiFonts.Title, name: "Type")
                .Image("Icon", UiAnchor.Center, new Vector2(96, 96), new Vector2(-200, 20), MissionArt.Tint(type), MissionArt.Icon(type))
                .Text("RESULT", UiAnchor.Center, new Vector2(200, 30), new Vector2(-20, 60), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Result Label")
                .Text("", UiAnchor.Center, new Vector2(200, 60), new Vector2(-20, 20), 48, Color.white, font: UiFonts.Title, name: "Result", with: x => hud.target_[type] = x)
                .Text("REWARD", UiAnchor.Center, new Vector2(200, 30), new Vector2(180, 60), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Reward Label")
                .Text("", UiAnchor.Center, new Vector2(200, 60), new Vector2(180, 20), 52, Ui.Theme.coin, font: UiFonts.Title, name: "Reward", with: x => hud.rewards[type] = x)
                .Row("Buttons", UiAnchor.Bottom, new Vector2(620, 80), new Vector2(0, 34), 24, content: row => row
                    .Button("RETRY", ShellUi.Clicked(() => popup?.MissionRestart_FreeMode(MissionCatalogue.TypeTitles[type])), size: new Vector2(240, 72), style: ButtonStyle.Secondary, name: "Retry Mission")
                    .Button("CONTINUE", ShellUi.Clicked(() => popup?.GameContinue()), size: new Vector2(240, 72), style: ButtonStyle.Success, name: "Continue")),
                go =>
                {
                    popup = go.AddComponent<WinPopUp>();
                    popup.missionManager = f.Manager;
                    popup.canvasManager_ = hud;
                    hud.completePopup[type] = go;
                });
        }
        // One lost card serves every mission type; only the loss reason varies, and the HUD sets
        // it through loseDetail. The handlers read this variable at click time, as with the won
        // cards.
        WinPopUp? lose = null;
        Card(f, "Mission Failed", new Vector2(640, 420), Vector2.Zero, scrim: true, c => c
            .Title("MISSION FAILED", 30, 64, Ui.Theme.danger)
            .Text("Not this time. Try again?", UiAnchor.Center, new Vector2(560, 50), new Vector2(0, 40), 32, Color.white, name: "Message")
            .Text("", UiAnchor.Center, new Vector2(560, 40), new Vector2(0, -6), 28, Ui.Theme.mutedText, name: "Loss Reason", with: t => hud.loseDetail = t)
            .Row("Buttons", UiAnchor.Bottom, new Vector2(600, 80), new Vector2(0, 34), 24, content: row => row
                .Button("RETRY", ShellUi.Clicked(() => lose?.MissionRestart_FreeMode("")), size: new Vector2(240, 72), style: ButtonStyle.Secondary, name: "Retry Failed Mission")
                .Button("CONTINUE", ShellUi.Clicked(() => lose?.GameContinue()), size: new Vector2(240, 72), style: ButtonStyle.Success, name: "Continue After Fail")),
            go =>
            {
                lose = go.AddComponent<WinPopUp>();
                lose.missionManager = f.Manager;
                lose.canvasManager_ = hud;
                hud.losePopup = go;
            });
    }

    /// <summary>Offered when a skip cannot be paid: wait a moment and skip for free, or close.</summary>
    static void SkipPopup(FreeRoamRefs f)
    {
        var hud = f.City.HudController;
        // The card is also entered in the controller's AllPopUps, besides being its skipPopup.
        Card(f, "Skip Checkpoint", new Vector2(600, 360), Vector2.Zero, scrim: true, c => c
            .Title("NO GEMS LEFT", 28, 54, Ui.Theme.gem)
            .Text("Wait a moment and skip this checkpoint for free?", UiAnchor.Center, new Vector2(520, 80), new Vector2(0, 16), 28, Color.white, name: "Message")
            .Row("Buttons", UiAnchor.Bottom, new Vector2(560, 80), new Vector2(0, 30), 24, content: row => row
                .Button("CLOSE", ShellUi.Clicked(hud.SkipPopupOFF), size: new Vector2(220, 72), style: ButtonStyle.Dark, name: "Close Skip")
                .Button("SKIP", ShellUi.Clicked(hud.SkipBtn), size: new Vector2(220, 72), style: ButtonStyle.Secondary, name: "Free Skip")),
            go => { hud.skipPopup = go; hud.AllPopUps.Add(go); });
    }

    /// <summary>The pause panel's abort control, offered while a course exists.</summary>
    static void Abort(FreeRoamRefs f)
    {
        var pause = f.City.Pause;
        pause.missionManager = f.Manager;
        // A pause panel without the abort object, or one without a Button on it, is accepted: the
        // handler is then not attached, while the manager reference is still set.
        pause.abortMissionBtn_?.GetComponent<Button>()?.onClick.AddListener(() => { LevelSound.PlayClick(); pause.AbortMission(); });
    }

    /// <summary>Trick mode: the stunt detector's readout in the HUD, in the top gap between the camera button and the
    /// speedometer (free in trick mode, which has no mission panels), clear of the steering caption and the pedals.</summary>
    static void TrickReadout(CitySceneRefs refs)
    {
        refs.Hud.Panel("Trick Readout", UiAnchor.Top, TrickPanel, new Vector2(130, -20), Glass, content: p => p
            .Text("TRICKS", UiAnchor.Top, new Vector2(TrickPanel.X - 20, 26), new Vector2(0, -6), 22, Ui.Theme.primary, font: UiFonts.Title, name: "Label")
            .Text("", UiAnchor.Top, new Vector2(TrickPanel.X - 24, 96), new Vector2(0, -34), 24, Color.white, TextAnchor.UpperCenter, name: "Tricks",
                with: t => t.gameObject.AddComponent<TrickReadout>().text = t));
    }

    /// <summary>
    /// The text widths are derived from this width, 340 for the label and 336 for the tricks. The
    /// trick text starts 34 down and is 96 high, ending at 130 of the 136, so a taller text needs a
    /// taller panel.
    /// </summary>
    static readonly Vector2 TrickPanel = new(360, 136);

    /// <summary>The career's car rescue on the city's roads: the reset key and control, and the hint when the car
    /// lying on its roof is put back by itself.</summary>
    static void Rescue(FreeRoamRefs f, CityMap map)
    {
        var rescue = new GameObject("Car Rescue").AddComponent<CarRescue>();
        rescue.input = f.City.Input;
        rescue.fade = f.City.Fade;
        // Unlike a fixed line, this callback is evaluated at the moment of the rescue, so the spot
        // follows whichever mission is running then.
        rescue.placeFor = (car, heading) => RescueSpot(f, map, car, heading);
        // The same ResetCar method serves the key and the on-screen button; without desktop input
        // only the button remains.
        if (f.City.Canvas.gameObject.GetComponent<Controls.DesktopDriveInput>() is { } desktop) desktop.resetCar = rescue.ResetCar;
        // Under the minimap, clear of the mission panels at the top and the pedals below.
        f.City.Hud.Button("RESET CAR", rescue.ResetCar, UiAnchor.TopLeft, new Vector2(216, 60), new Vector2(24, -360), style: ButtonStyle.Dark, name: "Reset Car", fontSize: 26)
            .Text(CarRescue.HintText, UiAnchor.Center, new Vector2(720, 60), new Vector2(0, 225), 36, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Rescue Hint",
                t => { t.outlineWidth = 1.5f; rescue.hint = t.gameObject; t.gameObject.SetActive(false); });
    }

    /// <summary>On the running course's line before its next checkpoint, otherwise on the nearest road.</summary>
    static (Vector3 at, Vector3 forward)? RescueSpot(FreeRoamRefs f, CityMap map, Vector3 car, Vector3 heading)
    {
        var m = f.Manager;
        // A course counts as running only when its level manager is alive and its state is above
        // 0, and the index must fall within the plans. Otherwise the rescue goes straight to the
        // road search.
        if (m.levelmanager_ is { levelState: > 0, IsDestroyed: false } lm && m.missionindex >= 0 && m.missionindex < f.Plans.Count)
        {
            IReadOnlyList<Vector3> route = f.Plans[m.missionindex].Route;
            // A mirrored course is driven from its end, so the route is turned round to keep its
            // direction the driving direction. ToList makes a new list and leaves the plan's own
            // route as it was.
            if (lm.mirrorpoints) route = route.Reverse().ToList();
            // The number of rings collected is also the index of the next one: after 3 of 8 it is
            // ringPosition[3], the fourth. Destruction courses have no set next point, and after
            // the last ring the index would be out of range, so both pass null.
            Vector3? next = lm.destructionMode_ || lm.collectedRings >= lm.ringPosition.Count ? null : lm.ringPosition[lm.collectedRings];
            // When no spot is found on the course, control falls through to the road search below,
            // whose result may itself be null.
            if (CityRescue.OnCourse(route, next, car) is { } spot) return spot;
        }
        return CityRescue.OnRoad(map, car, heading);
    }

    /// <summary>
    /// Lets the computer drive the missions when the autopilot option is set; without it nothing is
    /// changed. It runs after Courses and the interface builders, since it relies on the plans, the
    /// manager and the HUD controller.
    /// </summary>
    static void Autopilot(FreeRoamRefs f, CityMap map)
    {
        if (!GameSetup.Options.Autopilot) return;
        // A path for the spawner: the car is then driven by its computer driver, not by the player's controls.
        f.City.VehicleMenu.autopilotPath = new List<Vector3> { f.City.Spawn.position, f.City.Spawn.position + f.City.Spawn.forward * 5f };
        // The parent is the free-roam holder, under which BuildFreeRoam placed the manager; a
        // manager without a parent would fail here.
        var pilot = f.Manager.transform.parent!.gameObject.AddComponent<MissionAutopilot>();
        pilot.manager = f.Manager;
        pilot.hud = f.City.HudController;
        pilot.mission = GameSetup.Options.Mission;
        pilot.stopAfterResult = false;
        pilot.roads = map.PathAlongRoads;
        // Added in plan order, one route with its minimum speeds per plan, so a mission's index
        // also finds its route.
        foreach (var plan in f.Plans) pilot.routes.Add((plan.Route, plan.RouteMinSpeeds));
    }
}
