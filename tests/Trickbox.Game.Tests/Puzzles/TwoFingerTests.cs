using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The five two-finger riddles on their real scene files, played with scripted fingers.</summary>
public class TwoFingerTests
{
    private static Play Open(string scene) => new Play(null, scene).Frames();

    /// <summary>Both fingers move within one frame, as a real spread or pinch does.</summary>
    private static Play Both(Play play, Vector2 f0, Vector2 f1)
    {
        play.Fingers.Move(0, f0);
        play.Fingers.Move(1, f1);
        return play.Frames();
    }

    private static Play DownBoth(Play play, Vector2 f0, Vector2 f1)
    {
        play.Fingers.Down(0, f0);
        play.Fingers.Down(1, f1);
        return play.Frames();
    }

    /// <summary>Lifts both fingers where they are.</summary>
    private static Play UpBoth(Play play)
    {
        var t = play.Engine.Input.Touches;
        play.Fingers.Up(0, t[0].Position);
        play.Fingers.Up(1, t[1].Position);
        return play.Frames();
    }

    private static Vector2 H(float x, float y = 960) => new(x, y);

    private static void Shown(Play play, params string[] names)
    {
        foreach (var n in names) Assert.True(play.Obj(n).Active, $"{n} should be shown");
    }

    private static void Hidden(Play play, params string[] names)
    {
        foreach (var n in names) Assert.False(play.Obj(n).Active, $"{n} should be hidden");
    }

    /// <summary>The level is still on, nothing stored.</summary>
    private static void NotYet(Play play, string scene) =>
        Assert.Equal((scene, 0), (play.Scene, play.Store.GetInt(Keys.LastLevel)));

    /// <summary>The frame just played completed the level, and only that frame did.</summary>
    private static void CompletedNow(Play play, int level)
    {
        Assert.Equal(("Next Level", level), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        Assert.Single(play.Scenes, s => s == "Next Level");
    }

    public static TheoryData<string, string?> Watched() => new()
    {
        { "Level 17", "objectGame2" },
        { "Level 19", "objectGame" },
        { "Level 21", "objectGame" },
        { "Level 26", null },       // its phone's size is watched with the rest
        { "Level 28", "after2" },
    };

    [Theory]
    [MemberData(nameof(Watched))]
    public void One_finger_sweeping_over_everything_changes_nothing(string scene, string? watched)
    {
        var play = Open(scene);
        var before = new List<(string, Vector3, Vector2)>();
        foreach (var name in new[] { "candy", "kid", "phone", "objectGame" })
            if (play.Engine.World.FindAny(name) is { } o) before.Add((name, o.Position, o.LocalScale));

        play.Down(0, H(540, 600));
        for (int i = 0; i <= 20; i++) play.Move(0, H(100 + 44 * i, 600 + 50 * i));
        play.Up(0, H(980, 1600)).Seconds(1.5f);

        Assert.Equal(scene, play.Scene);
        if (watched != null) Hidden(play, watched);
        foreach (var (name, pos, scale) in before)
        {
            Assert.Equal(pos, play.Obj(name).Position);
            Assert.Equal(scale, play.Obj(name).LocalScale);
        }
    }

    [Fact]
    public void Level_17_shows_the_magnifier_then_the_ant_and_completes_in_the_frame_it_passes_three_times()
    {
        var play = Open("Level 17");
        var ant = play.Obj("objectGame");
        DownBoth(play, H(490), H(590));             // 100 apart
        Both(play, H(460), H(610));                 // 150: not more than 1.5 times
        Hidden(play, "objectGame2");
        Both(play, H(455), H(615));                 // 160
        Shown(play, "objectGame2");
        Hidden(play, "objectGame");
        Both(play, H(390), H(690));                 // 300: not more than 3 times
        Hidden(play, "objectGame");
        NotYet(play, "Level 17");
        Both(play, H(385), H(695));                 // 310
        Assert.True(ant.ActiveSelf, "the ant is shown in the frame that completes");
        CompletedNow(play, 17);
    }

    [Fact]
    public void Level_17_spread_past_three_times_in_one_frame_shows_both_and_completes_in_that_frame()
    {
        var play = Open("Level 17");
        var ant = play.Obj("objectGame");
        var lens = play.Obj("objectGame2");
        DownBoth(play, H(490), H(590));
        NotYet(play, "Level 17");
        Both(play, H(300), H(800));                 // 1 to 5 times in a single frame
        Assert.True(lens.ActiveSelf && ant.ActiveSelf, "both close-ups are shown in that frame");
        CompletedNow(play, 17);
    }

    [Fact]
    public void Level_17_ant_in_the_lens_grows_with_the_spread_and_a_tap_on_it_asks_for_more_without_a_shrug()
    {
        var play = Open("Level 17");
        var ant = play.Obj("lensAnt");
        var rest = ant.LocalScale;
        DownBoth(play, H(490), H(590));
        Both(play, H(455), H(615));                 // 1.6 times: the lens
        var small = ant.LocalScale;
        Both(play, H(400), H(680));                 // 2.8 times
        Assert.True(ant.LocalScale.X > small.X * 1.4f && small.X < rest.X * 1.1f, "the ant grows as the fingers go on");
        UpBoth(play);

        var cake = play.Obj("cake").Get<shrug>()!;
        play.Tap("lensAnt");
        Assert.True(play.Obj("antBubble").Active, "the ant answers the tap");
        Assert.False(cake.Wobbling, "a tap on the ant is not a tap on the cake");
        play.Seconds(2);
        Hidden(play, "antBubble");
        NotYet(play, "Level 17");
    }

    [Fact]
    public void Only_the_first_two_fingers_count()
    {
        var play = Open("Level 17");
        DownBoth(play, H(490), H(590));
        play.Down(2, H(540, 1500));
        for (int i = 1; i <= 10; i++) play.Move(2, H(540 - 40 * i, 1500 - 60 * i));
        Hidden(play, "objectGame2", "objectGame");
        // A third finger down first does not make the later two count less.
        Both(play, H(380), H(700));
        CompletedNow(play, 17);
    }

    [Fact]
    public void New_fingers_are_measured_against_the_first_starting_distance()
    {
        var play = Open("Level 17");
        DownBoth(play, H(490), H(590));             // the starting distance: 100
        Both(play, H(470), H(610));                 // 140
        UpBoth(play).Frames(10);
        Hidden(play, "objectGame2");

        // Two new fingers 320 apart, not moving at all: more than 3 times the first 100.
        DownBoth(play, H(380), H(700));
        CompletedNow(play, 17);
    }

    [Fact]
    public void Level_26_halves_the_phone_then_halves_it_again_and_completes_in_that_frame_and_it_never_vanishes()
    {
        var play = Open("Level 26");
        var phone = play.Obj("phone");
        var start = phone.LocalScale;
        DownBoth(play, H(540, 560), H(540, 1160));   // 600 apart
        Both(play, H(540, 630), H(540, 1090));       // 460: not below 0.75 times
        Assert.Equal(start, phone.LocalScale);
        Both(play, H(540, 700), H(540, 1020));       // 320
        Assert.Equal(start * 0.5f, phone.LocalScale);

        // The pinch is kept after the lift: the phone stays at half size, no smaller.
        UpBoth(play).Seconds(1);
        Assert.Equal(start * 0.5f, phone.LocalScale);
        // Nor does it grow back when the fingers open again.
        DownBoth(play, H(540, 560), H(540, 1160));
        Assert.Equal(start * 0.5f, phone.LocalScale);
        UpBoth(play);
        NotYet(play, "Level 26");

        DownBoth(play, H(540, 900), H(540, 1000));   // 100: not below 0.15 times the first 600
        Assert.Equal(start * 0.5f, phone.LocalScale);
        NotYet(play, "Level 26");
        var ear = play.Obj("heldAt");
        var (happy, fits, peek, eek) = (play.Obj("mouseHappy"), play.Obj("fitNote"), play.Obj("mousePeek"), play.Obj("mouseEek"));
        Both(play, H(540, 900), H(540, 980));        // 80: below it
        Assert.Equal(start * 0.25f, phone.LocalScale);
        // The last frame shows it at the beaming mouse's ear, with the word that it fits.
        Assert.Equal((ear.Position, ear.Rotation), (phone.Position, phone.Rotation));
        Assert.Equal((true, true, false, false), (happy.ActiveSelf, fits.ActiveSelf, peek.ActiveSelf, eek.ActiveSelf));
        CompletedNow(play, 26);
    }

    [Fact]
    public void Level_26_phone_carried_to_the_pocket_bumps_the_mouse_says_no_room_and_it_slides_back()
    {
        var play = Open("Level 26");
        var phone = play.Obj("phone");
        var area = phone.Get<BoxArea>()!;
        var pocket = play.Obj("pocket").Get<BoxArea>()!;
        var home = phone.Position;
        var shrug = phone.Get<shrug>()!;

        // Dragged right through the pocket: it goes along, but stops against it, and says so.
        var from = play.At("phone");
        var through = play.At("pocket") + new Vector2(0, 200);
        play.Down(0, from);
        for (int i = 1; i <= 10; i++) play.Move(0, Vector2.Lerp(from, through, i / 10f));
        Assert.True(phone.Position.Y > home.Y + 100, "the phone follows the finger");
        Assert.False(area.Bounds.Intersects(pocket.Bounds), "it never gets into the pocket");
        Assert.True(shrug.Wobbling);
        Shown(play, "tooBig", "mouseEek");
        Hidden(play, "mousePeek");
        play.Up(0, play.At("pocket")).Seconds(tooBigForThePocket.BackSeconds + 0.05f);
        Assert.Equal(home, phone.Position);
        play.Seconds(shrugNote.Seconds);
        Hidden(play, "tooBig");

        // Pushed again, it stops at the mouse that is up now, and the mouse says pushing won't help.
        var mouse = play.Obj("mouseEek").Get<BoxArea>()!;
        play.Down(0, from);
        for (int i = 1; i <= 10; i++) play.Move(0, Vector2.Lerp(from, through, i / 10f));
        Assert.False(area.Bounds.Intersects(mouse.Bounds), "it never gets past the mouse");
        Shown(play, "pushHarder");
        play.Up(0, play.At("pocket")).Seconds(shrugNote.Seconds);

        // Pinched to half, it is still too big, and says that instead.
        DownBoth(play, H(540, 560), H(540, 1160));
        Both(play, H(540, 700), H(540, 1020));
        UpBoth(play);
        play.Down(0, from);
        for (int i = 1; i <= 10; i++) play.Move(0, Vector2.Lerp(from, through, i / 10f));
        Shown(play, "stillTooBig");
        Hidden(play, "tooBig", "pushHarder");
        NotYet(play, "Level 26");
    }

    [Theory]
    [InlineData(160f, 80f, "sewnOn")]    // pulled wider: it stretches, and springs back
    [InlineData(4f, 0f, "taken")]        // only tapped: the mouse says the pocket is taken
    public void Level_26_the_pocket_pulled_or_tapped_springs_back_and_the_mouse_says_why(float dx, float dy, string said)
    {
        var play = Open("Level 26");
        var pocket = play.Obj("pocket");
        var size = pocket.LocalScale;
        var at = play.At("pocket");
        play.Down(0, at);
        for (int i = 1; i <= 6; i++) play.Move(0, at + new Vector2(dx, dy) * i / 6);
        if (dx > tooBigForThePocket.PullSlack)
        {
            Assert.True(pocket.LocalScale.X > size.X * 1.2f && pocket.LocalScale.Y > size.Y, "it gives after the finger");
            Shown(play, "mouseEek");
        }
        play.Up(0, at + new Vector2(dx, dy)).Frames(2);
        Shown(play, said, "mouseEek");
        play.Seconds(tooBigForThePocket.SpringSeconds);
        Assert.Equal(size, pocket.LocalScale);
        NotYet(play, "Level 26");
    }

    [Fact]
    public void Level_26_a_short_pinch_says_where_or_how_far()
    {
        var play = Open("Level 26");
        var start = play.Obj("phone").LocalScale;
        Hidden(play, "pinchOnIt", "pinchCloser", "fitNote");

        // Off the phone, and not enough: the phone says where.
        DownBoth(play, H(80, 1500), H(1000, 1500));
        Both(play, H(120, 1500), H(960, 1500));
        UpBoth(play).Frames(2);
        Shown(play, "pinchOnIt");

        // One finger on the phone, a step further but no new size: the other note replaces it.
        var phone = play.At("phone");
        DownBoth(play, phone - new Vector2(0, 300), phone + new Vector2(0, 440));
        UpBoth(play).Frames(2);
        Shown(play, "pinchCloser");
        Hidden(play, "pinchOnIt");

        // A pinch that makes it smaller needs no note.
        play.Seconds(shrugNote.Seconds + 0.1f);
        DownBoth(play, phone - new Vector2(0, 300), phone + new Vector2(0, 440));
        Both(play, phone - new Vector2(0, 140), phone + new Vector2(0, 140));
        UpBoth(play).Frames(2);
        Hidden(play, "pinchOnIt", "pinchCloser");
        Assert.Equal(start * 0.5f, play.Obj("phone").LocalScale);
    }

    [Fact]
    public void Level_26_a_spread_says_why_not_on_the_pocket_and_on_the_phone()
    {
        var play = Open("Level 26");
        Hidden(play, "notBigger", "sewnOn", "mouseEek", "mouseHappy");

        // Spread on the pocket, as if to stretch it: the mouse pops up, its house is sewn on.
        var pocket = play.At("pocket");
        DownBoth(play, pocket - new Vector2(40, 0), pocket + new Vector2(40, 0));
        Both(play, pocket - new Vector2(200, 0), pocket + new Vector2(200, 0));
        UpBoth(play).Frames(2);
        Shown(play, "sewnOn", "mouseEek");
        // Spread on the phone: it is big enough already.
        var onPhone = play.At("phone");
        DownBoth(play, onPhone - new Vector2(0, 60), onPhone + new Vector2(0, 60));
        Both(play, onPhone - new Vector2(0, 200), onPhone + new Vector2(0, 200));
        UpBoth(play).Frames(2);
        Shown(play, "notBigger");
        Hidden(play, "sewnOn");

    }

    [Fact]
    public void Two_fingers_on_one_spot_do_not_spoil_the_pinch()
    {
        var play = Open("Level 26");
        DownBoth(play, H(540, 900), H(540, 900));
        play.Frames(5);
        UpBoth(play);
        // Measured from 0, no pinch could ever get below it.
        DownBoth(play, H(540, 600), H(540, 1200));
        Both(play, H(540, 880), H(540, 920));
        CompletedNow(play, 26);
    }

    [Theory]
    [InlineData("Level 19")]
    [InlineData("Level 21")]
    public void Items_stay_until_both_are_held_then_follow_any_two_fingers(string scene)
    {
        var play = Open(scene);
        var candy = play.At("candy");
        var kid = play.At("kid");

        // The candy held, the other finger beside the kid: the frame is skipped, nothing moves.
        DownBoth(play, candy, kid + new Vector2(400, 0));
        Both(play, candy + new Vector2(30, 20), kid + new Vector2(380, 10));
        Assert.Equal(candy, play.At("candy"));
        Assert.Equal(kid, play.At("kid"));
        UpBoth(play);

        // Both held, with the kid under touch 0: each item goes to the finger on it.
        DownBoth(play, kid, candy);
        Assert.Equal(kid, play.At("kid"));
        Assert.Equal(candy, play.At("candy"));
        Both(play, kid + new Vector2(-20, 10), candy + new Vector2(15, -10));
        Assert.Equal(kid + new Vector2(-20, 10), play.At("kid"));
        Assert.Equal(candy + new Vector2(15, -10), play.At("candy"));
        UpBoth(play);

        // Measured now: two fingers anywhere carry them. Touch 0 is not on the candy, so the
        // candy jumps to touch 1 and the kid to touch 0 (351 apart: not far enough to end Level 19).
        var a = H(300, 800);
        var b = H(330, 1150);
        DownBoth(play, a, b);
        Assert.Equal(b, play.At("candy"));
        Assert.Equal(a, play.At("kid"));
        // The choice is made again every frame: touch 0 moved onto the candy takes it.
        Both(play, b, a);
        Assert.Equal(b, play.At("candy"));
        Assert.Equal(a, play.At("kid"));
    }

    [Fact]
    public void Level_19_completes_in_the_frame_they_are_pulled_past_one_and_a_half_times_apart()
    {
        var play = Open("Level 19");
        var candy = play.At("candy");
        var kid = play.At("kid");
        float d = Vector2.Distance(candy, kid);
        var away = Vector2.Normalize(candy - kid);
        DownBoth(play, kid, candy);
        Both(play, kid, kid + away * (d * 1.5f - 1));
        NotYet(play, "Level 19");
        Both(play, kid, kid + away * (d * 1.5f + 1));
        CompletedNow(play, 19);
    }

    [Fact]
    public void Level_21_completes_a_second_after_the_candy_reaches_the_kid()
    {
        var play = Open("Level 21");
        var kid = play.At("kid");
        var candy = play.At("candy");
        DownBoth(play, kid, candy);
        for (int i = 1; i <= 40 && !play.Obj("objectGame").Active; i++)
            Both(play, kid, Vector2.Lerp(candy, kid, i / 40f));
        Shown(play, "objectGame");
        Assert.False(play.Obj("kid").Get<BoxArea>()!.Bounds.Contains(play.At("candy")), "they only just touch");
        Assert.Equal((play.At("kid") + play.At("candy")) / 2, play.At("objectGame"));   // whole where they met
        UpBoth(play);
        play.Seconds(0.85f);
        Assert.Equal("Level 21", play.Scene);
        play.Seconds(0.2f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(21, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData("Level 21", 21)]
    [InlineData("Level 28", 28)]
    public void A_success_held_on_completes_one_second_after_its_first_frame_not_before(string scene, int level)
    {
        var play = Open(scene);
        if (level == 21)
        {
            DownBoth(play, play.At("kid"), play.At("candy"));
            Both(play, play.At("kid"), play.At("kid") + new Vector2(0, -150));
        }
        else
        {
            var balloon = play.At("objectGame");
            DownBoth(play, balloon - new Vector2(50, 0), balloon + new Vector2(50, 0));
            Both(play, balloon - new Vector2(200, 0), balloon + new Vector2(200, 0));   // 4 times
        }
        Shown(play, level == 21 ? "objectGame" : "after");
        NotYet(play, scene);

        // The fingers stay where they are, so the success holds (and starts a routine) every frame;
        // the first routine decides.
        double solved = play.Engine.Time.SinceStart;
        while (play.Scene == scene && play.Engine.Time.SinceStart - solved < 2) play.Frames();
        CompletedNow(play, level);
        Assert.InRange(play.Engine.Time.SinceStart - solved, 1 - 1e-4, 1 + Play.Dt - 1e-4);
    }

    [Fact]
    public void Level_21_counts_a_touch_of_candy_and_kid_without_any_finger()
    {
        var play = Open("Level 21");
        play.Obj("candy").Position = play.Obj("kid").Position + new Vector3(50, -120, 0);
        play.Frames();
        Shown(play, "objectGame");
        play.Seconds(1.1f);
        Assert.Equal("Next Level", play.Scene);
    }

    [Theory]
    [InlineData("Level 21", 21)]
    [InlineData("Level 28", 28)]
    public void The_correct_level_operation_completes_one_second_later(string scene, int level)
    {
        var play = Open(scene);
        if (level == 21) play.Component<level21>().correctLevel21();
        else play.Component<level28>().correctLevel28();
        play.Seconds(0.9f);
        Assert.Equal(scene, play.Scene);
        play.Seconds(0.2f);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void Level_28_measures_again_until_a_finger_is_on_the_balloon()
    {
        var play = Open("Level 28");
        var balloon = play.At("objectGame");
        // Off the balloon, 100 apart, spreading to 400: nothing counts yet.
        DownBoth(play, H(100, 600), H(200, 600));
        Both(play, H(100, 600), H(500, 600));
        Hidden(play, "after2", "after");
        Shown(play, "objectGame");

        // Touch 1 lands on the balloon 300 from touch 0: that is the distance that counts,
        // so this is not yet a spread at all (it would be 3 times the first 100).
        var t0 = balloon - new Vector2(300, 0);
        Both(play, t0, balloon);
        Hidden(play, "after2", "after");
        Shown(play, "objectGame");

        Both(play, t0, balloon + new Vector2(10, 0));   // 310: wider than it started
        Shown(play, "after2");
        Hidden(play, "objectGame", "after");
        Both(play, t0, balloon + new Vector2(460, 0));  // 760: more than 2.5 times 300
        Shown(play, "after");
        Hidden(play, "after2");

        // Narrowing back before the second is up shows the half-full one beside the full one;
        // the level completes all the same.
        Both(play, t0, balloon + new Vector2(150, 0));  // 450
        Shown(play, "after2", "after");
        play.Seconds(1.05f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(28, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_lone_finger_lifted_from_the_candy_shrugs_it_and_one_joined_by_a_second_does_not()
    {
        var play = Open("Level 21");
        var shrug = play.Obj("candy").Get<shrug>()!;
        var candy = play.At("candy");
        play.Down(0, candy).Move(0, candy + new Vector2(200, 200));
        Assert.False(shrug.Wobbling);
        Assert.Equal(candy, play.At("candy"));
        play.Up(0, candy + new Vector2(200, 200));
        Assert.True(shrug.Wobbling);
        play.Seconds(shrug.Seconds + 0.05f);

        // Held while the second finger comes (a pinned finger, say): that is no mistake.
        play.Down(0, candy).Frames(10).Down(1, play.At("kid")).Up(1, play.At("kid")).Up(0, play.At("candy"));
        Assert.False(shrug.Wobbling);
    }

    public static TheoryData<string, string, string> Cues() => new()
    {
        // scene, the item a lone finger holds, the cue over the other one
        { "Level 19", "kid", "cueOnCandy" },
        { "Level 19", "candy", "cueOnKid" },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void A_lone_finger_on_the_kid_or_the_candy_points_at_the_other_until_a_second_finger_comes(string scene, string held, string cue)
    {
        var play = Open(scene);
        Hidden(play, cue);
        play.Down(0, play.At(held)).Frames(5);
        Shown(play, cue);
        play.Up(0, play.At(held)).Seconds(loneFingerShrug.CueLingers / 2);
        Shown(play, cue);                           // a quick click still shows it
        play.Seconds(loneFingerShrug.CueLingers);
        Hidden(play, cue);

        string other = held == "kid" ? "candy" : "kid";
        play.Down(0, play.At(held)).Frames(5);
        play.Down(1, play.At(other));
        Hidden(play, cue);
    }

    public static TheoryData<string, string, string> LoneFingerSays() => new()
    {
        // scene, the picture a lone finger tries, the bubble that says why nothing happened
        { "Level 28", "objectGame", "tapNote" },
    };

    [Theory]
    [MemberData(nameof(LoneFingerSays))]
    public void A_lone_finger_on_the_picture_is_told_why_in_a_bubble_for_a_moment(string scene, string held, string note)
    {
        var play = Open(scene);
        var at = play.At(held);
        Hidden(play, note);
        play.Down(0, at).Move(0, at + new Vector2(0, -300));
        Hidden(play, note);                          // not while the finger may still be joined
        play.Up(0, at + new Vector2(0, -300));
        Shown(play, note);
        Assert.Equal(at, play.At(held));
        play.Seconds(shrugNote.Seconds - 0.2f);
        Shown(play, note);
        play.Seconds(0.3f);
        Hidden(play, note);
    }

    [Theory]
    [InlineData("kid", "leftPic", "kidNote")]
    [InlineData("candy", "rightPic", "candyNote")]
    public void Level_21_a_half_dragged_alone_digs_in_at_once_and_rocks_back_to_its_place(string half, string pic, string note)
    {
        var play = Open("Level 21");
        var at = play.At(half);
        var picture = play.Obj(pic);
        var (rest, restRot) = (picture.LocalPosition, picture.Rotation);
        play.Down(0, at).Move(0, at + new Vector2(0, 8));
        Hidden(play, note);                          // resting there is no pull yet
        play.Move(0, at + new Vector2(-200, 60)).Move(0, at + new Vector2(-260, 80));
        Shown(play, note);                           // while dragging, not only on release
        Assert.True(picture.LocalPosition.X < rest.X - 20, "the picture leans after the finger");
        Assert.NotEqual(restRot, picture.Rotation);  // and turns away
        Assert.Equal(at, play.At(half));             // the half itself stays put
        play.Up(0, at + new Vector2(-260, 80)).Seconds(stubbornHalf.BackSeconds + 0.05f);
        Assert.Equal((rest, restRot), (picture.LocalPosition, picture.Rotation));
        Shown(play, note);
        play.Seconds(shrugNote.Seconds);
        Hidden(play, note);

        // Joined by a second finger on the other half, it gives in: no word, and it comes along.
        string other = half == "kid" ? "candy" : "kid";
        play.Down(0, at).Move(0, at + new Vector2(40, 0));
        Shown(play, note);
        play.Down(1, play.At(other)).Frames(2);
        Hidden(play, note);
        Assert.Equal(rest, picture.LocalPosition);
    }

    [Fact]
    public void Level_19_sticky_string_stretches_thinner_and_snaps_in_the_completing_frame()
    {
        var play = Open("Level 19");
        var strand = play.Obj("strand");
        var relieved = play.Obj("relieved");
        var kid = play.At("kid");
        var candy = play.At("candy");
        float thick = strand.LocalScale.Y, longer = strand.LocalScale.X;
        DownBoth(play, kid, candy);
        Both(play, kid, candy + new Vector2(110, 0));
        Assert.True(strand.LocalScale.Y < thick && strand.LocalScale.X > longer, "the string stretches as they part");
        Hidden(play, "relieved");

        Both(play, kid, candy + new Vector2(400, 0));
        Assert.False(strand.ActiveSelf, "the string has snapped");
        Assert.True(relieved.ActiveSelf);
        CompletedNow(play, 19);
    }

    public static TheoryData<string, string, float, float> WrongWays() => new()
    {
        // scene, what shrugs, the fingers' distance at the start, at the lift (on the picture)
        { "Level 17", "cake", 300, 150 },
        { "Level 26", "phone", 240, 400 },
        { "Level 28", "objectGame", 160, 90 },
    };

    [Theory]
    [MemberData(nameof(WrongWays))]
    public void Fingers_lifted_after_going_the_wrong_way_shrug_the_picture_and_change_nothing(
        string scene, string shrugs, float from, float to)
    {
        var play = Open(scene);
        var at = play.At(shrugs);
        var shrug = play.Obj(shrugs).Get<shrug>()!;
        var scale = play.Obj(shrugs).LocalScale;
        Vector2 Apart(float d, int side) => at + new Vector2(side * d / 2, 0);

        // Barely moved the wrong way: no answer.
        float barely = from + (to > from ? 0.05f : -0.05f) * from;
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Both(play, Apart(barely, -1), Apart(barely, 1));
        UpBoth(play).Frames(2);
        Assert.False(shrug.Wobbling);

        // Clearly the wrong way: a shrug once the fingers are up, and nothing else.
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Both(play, Apart(to, -1), Apart(to, 1));
        Assert.False(shrug.Wobbling);
        UpBoth(play).Frames(2);
        Assert.True(shrug.Wobbling);
        play.Seconds(shrug.Seconds + 0.05f);
        Assert.Equal(scale, play.Obj(shrugs).LocalScale);
        Assert.Equal(scene, play.Scene);

        // A move the right way is never told off, even one that falls short.
        float rightWay = from + (to > from ? -0.2f : 0.2f) * from;
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Both(play, Apart(rightWay, -1), Apart(rightWay, 1));
        UpBoth(play).Frames(2);
        Assert.False(shrug.Wobbling);
    }

    [Fact]
    public void Level_28_half_full_balloon_shrugs_at_a_pinch()
    {
        var play = Open("Level 28");
        var balloon = play.At("objectGame");
        DownBoth(play, balloon - new Vector2(60, 0), balloon + new Vector2(60, 0));
        Both(play, balloon - new Vector2(80, 0), balloon + new Vector2(80, 0));
        UpBoth(play).Seconds(0.5f);
        Shown(play, "after2", "halfNote");          // and it says it is only half way
        DownBoth(play, balloon - new Vector2(100, 0), balloon + new Vector2(100, 0));
        Both(play, balloon - new Vector2(40, 0), balloon + new Vector2(40, 0));
        UpBoth(play).Frames(2);
        Assert.True(play.Obj("after2").Get<shrug>()!.Wobbling);
        Shown(play, "after2");
        Hidden(play, "after", "objectGame");
    }

    [Fact]
    public void Level_28_flat_balloon_stretches_under_two_fingers_and_snaps_back_flat_saying_why()
    {
        var play = Open("Level 28");
        var balloon = play.Obj("balloon");
        var rest = balloon.LocalScale;
        var at = play.At("balloon") + new Vector2(40, 0);    // off the boy's face
        Hidden(play, "stretchNote");
        DownBoth(play, at - new Vector2(40, 0), at + new Vector2(40, 0));
        Both(play, at - new Vector2(60, 0), at + new Vector2(100, 0));
        Assert.True(balloon.LocalScale.X > rest.X * 1.5f, "the rubber gives");
        UpBoth(play).Frames(2);
        Assert.True(balloon.LocalScale.X < rest.X * 1.1f, "snapped back flat");
        Shown(play, "stretchNote", "objectGame", "balloon");
        Hidden(play, "after2", "after");
        Assert.True(balloon.Get<shrug>()!.Wobbling);
        NotYet(play, "Level 28");
    }

    [Fact]
    public void Level_28_pump_answers_the_press_at_once_and_every_push_down_hisses_out_of_the_hole()
    {
        var play = Open("Level 28");
        var pump = play.Component<leakyPump>();
        var handle = play.Obj("pumpHandle");
        var rest = handle.LocalPosition;
        var at = play.At("pump");
        play.Down(0, at);
        Assert.True(handle.LocalPosition.Y > rest.Y, "the handle dips at the press");
        Shown(play, "pumpHiss", "pumpNote");        // it says so at the press, not at the lift

        // Straight down: the handle goes with the finger, the air keeps hissing out.
        for (int i = 1; i <= 5; i++) play.Move(0, at + new Vector2(0, 15 * i));
        Assert.Equal(leakyPump.PressDip + 75, pump.HandleDown, 2);
        Shown(play, "pumpHiss");
        play.Up(0, at + new Vector2(0, 75));
        Shown(play, "pumpNote");
        play.Seconds(leakyPump.HissSeconds + 0.05f);
        Assert.Equal(rest, handle.LocalPosition);
        Hidden(play, "pumpHiss");
        Shown(play, "balloon", "objectGame");
        Hidden(play, "after2", "after");
        NotYet(play, "Level 28");
    }

    [Theory]
    [InlineData(true)]      // the hole pinned first, as a right click does: the push is touch 1
    [InlineData(false)]     // the handle held first, then the hole covered
    public void Level_28_every_push_with_the_hole_covered_leaks_round_the_finger_at_once(bool holeFirst)
    {
        var play = Open("Level 28");
        var pump = play.Component<leakyPump>();
        var hole = play.At("pumpHole");
        var at = play.At("pump");
        if (holeFirst) play.Down(1, hole).Frames(10).Down(0, at);
        else play.Down(0, at).Down(1, hole);
        for (int push = 1; push <= 4; push++)
        {
            play.Move(0, at + new Vector2(0, 60));
            Shown(play, "coveredNote");
            Hidden(play, "pumpNote");
            play.Frames(3).Move(0, at);
        }
        Assert.True(pump.HandleDown < leakyPump.PressDip + 1, "the handle follows the finger");
        play.Seconds(shrugNote.Seconds + 0.1f);
        Hidden(play, "coveredNote");
        play.Move(0, at + new Vector2(0, 30));      // a push after a pause answers at once too
        Shown(play, "coveredNote", "pumpHiss");
        Hidden(play, "after2", "after");
        NotYet(play, "Level 28");
    }

    public static TheoryData<string, float, float> OnHisCheeks() => new()
    {
        // what the two fingers do on his face: their distance at the start, then where they stay
        { "rest", 150, 150 },
        { "squeeze", 150, 80 },
    };

    [Theory]
    [MemberData(nameof(OnHisCheeks))]
    public void Level_28_fingers_resting_on_or_squeezing_his_cheeks_get_a_word_from_him(string what, float from, float to)
    {
        var play = Open("Level 28");
        var face = new Vector2(545, 1000);
        Vector2 Apart(float d, int side) => face + new Vector2(side * d / 2, 0);
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Both(play, Apart(to, -1), Apart(to, 1));
        if (what == "squeeze") Shown(play, "squeezeNote");      // at once
        else
        {
            Hidden(play, "squeezeNote");                        // not before a moment's rest
            play.Seconds(level28.RestSeconds + 0.05f);
            Shown(play, "squeezeNote");
        }
        UpBoth(play).Seconds(shrugNote.Seconds + 0.1f);
        Hidden(play, "squeezeNote", "after2");

        // A quick two-finger touch that does not spread answers at the lift; a spread does not.
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Hidden(play, "squeezeNote");
        UpBoth(play).Frames(2);
        Shown(play, "squeezeNote");
        DownBoth(play, Apart(from, -1), Apart(from, 1));
        Both(play, Apart(from + 30, -1), Apart(from + 30, 1));
        Hidden(play, "squeezeNote");
        Shown(play, "after2");
    }

    [Fact]
    public void Level_28_flat_balloon_dragged_stays_at_his_lips_and_says_so_at_once_but_tapped_is_just_flat()
    {
        var play = Open("Level 28");
        var balloon = play.Obj("balloon");
        var at = play.At("balloon") + new Vector2(40, 0);
        var rest = (balloon.Position, balloon.LocalScale);
        play.Down(0, at);
        for (int i = 1; i <= 6; i++) play.Move(0, at + new Vector2(-60 * i, 40 * i));   // off to the pump
        Shown(play, "dragNote");
        Hidden(play, "flatNote");
        Assert.Equal(rest, (balloon.Position, balloon.LocalScale));
        play.Up(0, at + new Vector2(-360, 240)).Frames(2);
        Assert.True(balloon.Get<shrug>()!.Wobbling);
        Shown(play, "dragNote");
        play.Seconds(shrugNote.Seconds + 0.1f);
        Hidden(play, "dragNote");

        play.Down(0, at).Up(0, at);
        Shown(play, "flatNote");
        Hidden(play, "dragNote");
        NotYet(play, "Level 28");
    }

    public static TheoryData<float, float> OnTheBalloon() => new()
    {
        { 680, 1060 },      // beside its neck
        { 790, 1110 },      // its middle
        { 900, 1180 },      // its far end
    };

    [Theory]
    [MemberData(nameof(OnTheBalloon))]
    public void Level_28_a_mouse_spread_on_the_balloon_stretches_it_and_never_reaches_the_cheeks(float x, float y)
    {
        var play = Open("Level 28");
        var balloon = play.Obj("balloon");
        var rest = balloon.LocalScale;
        // The desktop's second finger mirrors the pointer through the middle of the screen.
        var middle = new Vector2(540, 960);
        Vector2 Mirror(Vector2 p) => 2 * middle - p;
        var p = new Vector2(x, y);
        DownBoth(play, p, Mirror(p));
        for (int i = 1; i <= 8; i++)
        {
            var q = p + Vector2.Normalize(p - middle) * 20 * i;
            Both(play, q, Mirror(q));
        }
        Assert.True(balloon.LocalScale.X > rest.X * 1.1f, "the rubber gives");
        UpBoth(play).Frames(2);
        Shown(play, "stretchNote", "objectGame", "balloon");
        Hidden(play, "after2", "after");
    }
}
