/*
 * Runs the loop of play from the start button through trip after trip. Button_Start launches
 * StartGame, which resets the run, plays the opening and clears finish so that presses count.
 * Movement then drains stamina and starts or stops DropDown, which lowers the circle and hauls it
 * back up; once the chest is up, TreasureEnd scores it, raises the difficulty and sets up the next
 * trip. StaminaOut is a losing path that drops the character and hands over to Caught. These
 * sequences share the leg fields (currentLerpTime, _start, _end, timeToLerp) and the trip flags,
 * so each must leave them ready for the next.
 */
using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// A run is a chain of trips: hold to lower the character, reach the chest on the orc's face, haul it up.
public sealed partial class GameController
{
    // Tuning set with the scene.
    public readonly float timeToWaitMin, orc_TimeToLerp;
    /// <summary>
    /// Indexed by random_chest: the seconds a haul takes before brawn multiplies them, so it needs
    /// an entry for each kind the pool can hold.
    /// </summary>
    public readonly float[] weights;
    public float timeToWaitMax = 5f, delayBeforeQuestionMark = 1f, timeToLerp = 2f;

    // Scene elements of a trip.
    public Image stamina = null!;
    public Element stamina_rt = null!;
    public Element questionMark = null!, exclamationPoint = null!, eyes_open = null!, eyes_closed = null!, r_tooth = null!, l_tooth = null!;
    public Image questionMarkImage = null!;
    public Element questionMarkTransform = null!;
    public readonly List<Color4> orc_colors;
    public readonly List<Image> orc_parts = new();
    public readonly List<Image> orc_spikes_list = new();
    public Element[] treasureChests = Array.Empty<Element>();
    public Element[] largeTreasureChests = Array.Empty<Element>();
    public Label score_txt = null!;
    public Element settingsButton = null!, title_screen = null!;

    // Trip state.
    public bool finish = true;
    /// <summary>
    /// treasureGet is true during the haul, and bottomReached from the turn at the bottom until
    /// TreasureEnd clears it; DropDown reads them to tell which leg has just ended.
    /// </summary>
    public bool treasureGet, bottomReached, moving, breath, isLerping, orc_IsLerping;
    public int score, currentOrcColor, random_chest, alarmClockRandom;
    public float percentageComplete, currentLerpTime, orc_PercentageComplete, orc_CurrentLerpTime;
    /// <summary>
    /// storedStart and storedEnd keep the top and bottom heights for the fall, because _start and
    /// _end trade places after each leg. The two drains are fractions of a full bar per second.
    /// </summary>
    public float storedStart, storedEnd, staminaDrainStop, staminaDrainWeight, _timeToWait;
    public Vector2 _start, _end, orc_face_start, orc_face_end, orc_spikes_start, orc_spikes_end, temp_start;
    public Vector2 breathInSize = Vector2.One, breathOutSize = new(0.9f, 1f);
    public readonly List<int> chests = new();
    /// <summary>
    /// The pool random_chest draws from. Kinds join in the order of treasureChests, so one index
    /// means the same kind here, there and in weights.
    /// </summary>
    public readonly List<Element> _treasureChests = new();
    public Element? storedChest;
    public IEnumerator? orcbreath;
    public int coinsEarned;
    /// <summary>Where the counters slide to, faded, while something else has the screen.</summary>
    public static readonly Vector2 CounterAside = new(90, 0);

    public void Button_Start()
    {
        title_screen.SetActive(false);
        StartSequence(StartGame());
    }

    /// <summary>
    /// Resets what ApplyDifficulty changes, since the ladder never moves those values back; the two
    /// stamina drains are reset last, after the opening animation.
    /// </summary>
    public IEnumerator StartGame()
    {
        var circle = RT[(int)Names.circle];
        var treasure = RT[(int)Names.treasure];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        var h = getRelativePosition(1f);

        LeaveFor(ScreenId.Run);
        // Kept in a local because CountRunStarted raises the count: on a new player's third run it
        // goes from 2 to 3, and asking HintThisRun again at the end would say no.
        var hint = CountRunStarted();
        // Otherwise a capture by sight would repeat the tiredness note of an earlier run.
        staminaRanOut = false;
        ropeRig.Swing.Enabled = false;
        ropeRig.Rope.Rotation = 0;
        coinsEarned = 0;
        delayBeforeQuestionMark = 1f;
        timeToWaitMax = 5f;
        _treasureChests.Clear();
        _treasureChests.Add(treasureChests[0]);
        breathInSize = V(1, 1);
        breathOutSize = V(0.9f, 1);
        ropeClimb.Pitch = 1f;
        score = 0;
        score_txt.Text = "0";
        OrcGenerator();
        treasure.SetParent(RT[(int)Names.orc_face]);
        treasure.AnchoredPosition = V(0, 24);
        // A chest left hanging by the last run goes back to the canvas, so it doesn't stay in the
        // holder beside the new one.
        if (treasure.ChildCount > 0) treasure.GetChild(0).SetParent(RT[(int)Names.canvas]);
        // The first trip always carries the plainest chest.
        random_chest = Random.Range(0, _treasureChests.Count);
        var chest = _treasureChests[random_chest];
        chest.SetParent(treasure);
        chest.WorldPosition = treasure.WorldPosition;
        storedChest = chest;
        // The same height the circle slides to below, so the first descent starts where the
        // character hangs, without a jump.
        _start = V(0, 0.38f * h);
        StartBreathing();
        MusicFadeLerp(0.25f, music, 1f, 0f);
        chirping.Play();
        MusicFadeLerp(0.25f, chirping, 0f, 0.025f);
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, settings_start + V(0, 125));
        SingleImageScaler(0.05f, character, V(1, 1), V(1, 1.1f));
        SingleAnchorPositionLerper(0.5f, circle, circle.AnchoredPosition, V(0, 0.38f * h));
        SingleAnchorPositionLerper(0.5f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start + CounterAside);
        // The wait below is on this fade: at 0.5 s it outlasts the 0.05 s stretch, so the squash
        // starts from a settled 1.1, and the music has faded out before it is stopped.
        var coinFade = AlphaLerper(0.5f, coinCounter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start + CounterAside);
        AlphaLerper(0.25f, pearlCounter.Group!, 1f, 0f);
        yield return coinFade;
        yield return SingleImageScaler(0.05f, character, V(1, 1.1f), V(1, 0.9f));
        yield return SingleImageScaler(0.1f, character, V(1, 0.9f), V(1, 1));
        stamina.FillAmount = 1f;
        stamina.Element.Parent!.Parent!.SetActive(true);
        stamina_rt.SetActive(true);
        RT[(int)Names.treasure_counter].SetActive(true);
        music.Stop();
        SetOrcEyes(open: false);
        questionMark.SetActive(false);
        exclamationPoint.SetActive(false);
        SingleAnchorPositionLerper(0.25f, stamina_rt, stamina_rt.AnchoredPosition, V(65, -100));
        yield return SingleAnchorPositionLerper(0.25f, RT[(int)Names.treasure_counter], RT[(int)Names.treasure_counter].AnchoredPosition, V(65, -60));
        yield return SingleAnchorPositionLerper(0.5f, RT[(int)Names.orc], RT[(int)Names.orc].AnchoredPosition, V(0, -0.05f * h));
        _end = V(0, -0.25f * h);
        storedEnd = _end.Y;
        storedStart = _start.Y;
        currentLerpTime = 0;
        // A larger speed value means a slower descent: 1 gives 2 s, 0.8 gives 1.6 s.
        timeToLerp = 2 * speed;
        moving = true;
        treasureGet = false;
        bottomReached = false;
        staminaDrainStop = 0.1f;
        staminaDrainWeight = 0.025f;
        // Opens the trip to presses, as DropDown quits while finish is set. It follows the leg
        // fields so that no press starts from half-set values.
        finish = false;
        StartSequence(AlarmClock(), "AlarmClock");
        Arrive(ScreenId.Run);
        if (hint) ShowHoldHint();
    }

    private void SetOrcEyes(bool open)
    {
        eyes_open.SetActive(open);
        eyes_closed.SetActive(!open);
    }

    /// <summary>Drains stamina and turns presses into the descent or haul.</summary>
    public void Movement()
    {
        // Hanging still costs staminaDrainStop, hauling costs staminaDrainWeight and lowering
        // costs nothing. At the starting rates a full bar lasts 10 s of hanging (0.1) or 40 s of
        // hauling (0.025).
        var rate = !moving ? staminaDrainStop : treasureGet ? staminaDrainWeight : 0f;
        stamina.FillAmount = Math.Clamp(stamina.FillAmount - rate * DeltaTime, 0f, 1f);

        // A release stops DropDown by name but leaves currentLerpTime alone, so the next press
        // carries on from the same height.
        if (_fingerBegan)
        {
            HideHoldHint();
            ropeClimb.Play();
            StartSequence(DropDown(), "DropDown");
            moving = true;
        }
        else if (_fingerEnded)
        {
            ropeClimb.Stop();
            // Seven slots per character, of which slot 5 is tested: character 2 reads index 19.
            // The roll is made only if that slot is above 0, and 51 of its 100 values pass.
            if (character_accessories[7 * currentChar + 5] > 0 && Random.Range(1, 101) >= 50) StartDecoration(SpriteBurst());
            StopSequence("DropDown");
            moving = false;
        }
    }

    /// <summary>One leg of a trip, continued from the held time so far; advances at the end of each frame.</summary>
    public IEnumerator DropDown()
    {
        if (finish) yield break;
        var circle = RT[(int)Names.circle];
        isLerping = true;
        // Starting runs this step inside the frame; the first advance waits for the frame's end like every
        // later one, so a one-frame tap is exactly one frame of held time.
        yield return Wait.EndOfFrame;
        // One pass per leg. The descent ends with bottomReached false, so it takes the chest and
        // turns round; the haul ends with it true, so it completes the trip and leaves.
        while (true)
        {
            while (isLerping)
            {
                currentLerpTime += DeltaTime;
                // The last step may overshoot, say 2.01 s of 2 s; the clamp below still lands the
                // circle exactly on _end.
                if (currentLerpTime >= timeToLerp) isLerping = false;
                percentageComplete = currentLerpTime / timeToLerp;
                circle.AnchoredPosition = Vector2.Lerp(_start, _end, Math.Clamp(percentageComplete, 0f, 1f));
                yield return Wait.EndOfFrame;
            }

            if (bottomReached)
            {
                // The chest reached the top: the trip is complete.
                moving = true;
                // Blocks new legs while TreasureEnd works, and ends this loop further down, after
                // the leg fields have been reset.
                finish = true;
                ropeClimb.Pitch = 1f;
                if (ropeClimb.IsPlaying) ropeClimb.Stop();
                // Play is the fallback for when UnPause has not set the track going.
                if (!chirping.IsPlaying) chirping.UnPause();
                if (!chirping.IsPlaying) chirping.Play();
                if (audioSource.IsPlaying) audioSource.Stop();
                StopSequence("AlarmClock");
                // Back to the descent's time for the next trip, as TreasureEnd does not set it.
                timeToLerp = 2 * speed;
                questionMark.SetActive(false);
                chests.Add(random_chest);
                StartSequence(TreasureEnd());
            }
            treasureGet = !treasureGet;
            if (treasureGet)
            {
                // The bottom: take the chest off the orc's face.
                ropeClimb.Pitch = 0.75f;
                // A larger brawn value means a longer haul: a weight of 3 with brawn 0.8 takes 2.4
                // s.
                timeToLerp = weights[random_chest] * brawn;
                SetCarryingPose();
                RT[(int)Names.treasure].SetParent(character);
                RT[(int)Names.front_arms].SetAsLastSibling();
                bottomReached = !bottomReached;
            }
            // Swapping the ends turns the rope round. Two legs make two swaps, so after a haul
            // _start is the top again and TreasureEnd need not touch either.
            currentLerpTime = 0;
            (_start, _end) = (_end, _start);
            if (finish) yield break;
            isLerping = true;
        }
    }

    private void SetCarryingPose()
    {
        RT[(int)Names.player_face].AnchoredPosition = V(0, 5);
        RT[(int)Names.player_ears].AnchoredPosition = V(0, -8);
        RT[(int)Names.back_arms].AnchoredPosition = V(0, 0);
        RT[(int)Names.front_arms].AnchoredPosition = V(0, 15);
    }

    /// <summary>
    /// The same offsets TreasureEnd passes to AnimatePose; change both together, or the snapped and
    /// the animated rest pose will differ.
    /// </summary>
    private void SetRestPose()
    {
        RT[(int)Names.player_face].AnchoredPosition = V(0, -5);
        RT[(int)Names.player_ears].AnchoredPosition = V(0, 0);
        RT[(int)Names.front_arms].AnchoredPosition = V(0, 0);
        RT[(int)Names.back_arms].AnchoredPosition = V(0, 5);
    }

    /// <summary>
    /// Refills over half a second from the level it finds: from 0.4 it shows 0.7 after 0.25 s. Each
    /// step is computed from that first level, so a drain made in between is overwritten.
    /// </summary>
    public IEnumerator FillStamina()
    {
        var from = stamina.FillAmount;
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            elapsed += DeltaTime;
            stamina.FillAmount = from + (1f - from) * Math.Clamp(elapsed / 0.5f, 0f, 1f);
            yield return null;
        }
    }

    /// <summary>
    /// DropDown is stopped first so that it can't pull against the fall, and finish keeps a new
    /// press from restarting it.
    /// </summary>
    public IEnumerator StaminaOut()
    {
        var circle = RT[(int)Names.circle];
        StopSequence("DropDown");
        finish = true;
        staminaRanOut = true;
        StopSequence("AlarmClock");
        chirping.Pause();
        if (audioSource.IsPlaying) audioSource.Stop();
        StopBreathing();
        questionMark.SetActive(false);
        // The fall takes 0.3 s from the top and proportionally less from lower down.
        var p = circle.AnchoredPosition;
        // From halfway down this gives 0.15 s.
        var fall = FallTime(p.Y);
        character.Scale = V(1, 0.75f);
        var t = 0f;
        while (t < fall)
        {
            t += DeltaTime;
            circle.AnchoredPosition = Vector2.Lerp(p, V(p.X, storedEnd), Math.Clamp(t / fall, 0f, 1f));
            yield return null;
        }
        // Also sets the position when the fall time is 0 and the loop never ran.
        circle.AnchoredPosition = V(p.X, storedEnd);
        SetOrcEyes(open: true);
        yield return SingleImageScaler(0.15f, character, V(1, 0.75f), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, character, V(1, 1.1f), V(1, 1));
        character.Scale = V(1, 1);
        yield return Wait.Realtime(0.1);
        SetOrcEyes(open: false);
        yield return Wait.Realtime(0.05);
        StartSequence(Caught());
    }

    /// <summary>The fall time from the rope holder's height: 0.3 s from the top, 0 at the bottom.</summary>
    public float FallTime(float y) => (1f - (y - storedStart) / (storedEnd - storedStart)) * 0.3f;

    public IEnumerator TreasureEnd()
    {
        var h = getRelativePosition(1f);
        var treasure = RT[(int)Names.treasure];
        var counter = RT[(int)Names.treasure_counter];
        victory.Volume = Content.Sound.SoundBank.TripEndVolume;
        victory.Pitch = 1f;
        PlayClip(victory, Clip.TripEnd);
        StartSequence(FillStamina());
        SingleAnchorPositionLerper(0.5f, treasure, treasure.AnchoredPosition, treasure.AnchoredPosition + V(0, 200));
        SingleAnchorPositionLerper(0.5f, RT[(int)Names.orc], RT[(int)Names.orc].AnchoredPosition, V(0, -0.85f * h));
        // The refill, the chest's rise and the orc's sinking also take 0.5 s, so this one wait
        // covers them; the orc is changed only once it is down.
        yield return AnimatePose(0.5f, V(0, -5), V(0, 0), V(0, 0), V(0, 5));
        victory.Volume = 1f;
        StopBreathing();
        StartBreathing();
        var current = orc_colors[currentOrcColor];
        // With the current colour out of the list, OrcGenerator can't find it there; it then
        // returns at the end, leaving the other indexes as they were.
        orc_colors.RemoveAt(currentOrcColor);
        OrcGenerator();
        orc_colors.Add(current);
        score += 1;
        // Runs before the draw below, so a kind added at this score can already come up: at score
        // 3 the pool has two.
        ApplyDifficulty(score);
        score_txt.Text = Decimal(score);
        yield return SingleAnchorPositionLerper(0.05f, counter, V(65, -60), V(65, -55));
        yield return SingleAnchorPositionLerper(0.05f, counter, V(65, -55), V(65, -60));
        treasure.SetParent(RT[(int)Names.orc_face]);
        treasure.AnchoredPosition = V(0, 24);
        if (storedChest is { } delivered)
        {
            // The old chest must leave before the next is attached, as both may be the same
            // element; with a pool of one they always are.
            var world = delivered.WorldPosition;
            delivered.Detach();
            delivered.AnchoredPosition = world - V(0, 100);
        }
        // Luck may upgrade the chest by one kind, never past the best kind in the pool.
        random_chest = Random.Range(0, _treasureChests.Count);
        // The last kind skips the roll, which keeps the index inside the pool. Otherwise a luck of
        // 10 succeeds on rolls 1 to 10, one time in ten.
        if (random_chest != _treasureChests.Count - 1)
        {
            var x = Random.Range(1, 101);
            if (luck >= x) random_chest += 1;
        }
        var next = _treasureChests[random_chest];
        next.SetParent(treasure, keepWorldPosition: false);
        next.AnchoredPosition = Vector2.Zero;
        storedChest = next;
        yield return Wait.Realtime(0.25);
        yield return SingleAnchorPositionLerper(0.5f, RT[(int)Names.orc], RT[(int)Names.orc].AnchoredPosition, V(0, -0.05f * h));
        currentLerpTime = 0;
        treasureGet = false;
        bottomReached = false;
        finish = false;
        StartSequence(AlarmClock(), "AlarmClock");
    }

    /// <summary>Animates the character's pose parts to the given anchored positions together.</summary>
    private Sequence AnimatePose(float duration, Vector2 face, Vector2 ears, Vector2 frontArms, Vector2 backArms)
    {
        // The four moves share one duration, so waiting for the last, which is returned, waits for
        // all.
        Element Slot(Names n) => RT[(int)n];
        SingleAnchorPositionLerper(duration, Slot(Names.player_face), Slot(Names.player_face).AnchoredPosition, face);
        SingleAnchorPositionLerper(duration, Slot(Names.player_ears), Slot(Names.player_ears).AnchoredPosition, ears);
        SingleAnchorPositionLerper(duration, Slot(Names.front_arms), Slot(Names.front_arms).AnchoredPosition, frontArms);
        return SingleAnchorPositionLerper(duration, Slot(Names.back_arms), Slot(Names.back_arms).AnchoredPosition, backArms);
    }

    /// <summary>The difficulty ladder: applied once when the score reaches each listed value.</summary>
    private void ApplyDifficulty(int reached)
    {
        // Scores not listed change nothing, so the last values hold from 9 on. At 8 both drains
        // double, and a full bar lasts 5 s of hanging instead of 10.
        switch (reached)
        {
            case 2: delayBeforeQuestionMark = 0.8f; break;
            case 3: timeToWaitMax = 4f; _treasureChests.Add(treasureChests[1]); break;
            case 4: delayBeforeQuestionMark = 0.6f; break;
            case 5: timeToWaitMax = 3f; break;
            case 6: delayBeforeQuestionMark = 0.5f; _treasureChests.Add(treasureChests[2]); break;
            case 7: timeToWaitMax = 2f; break;
            case 8: delayBeforeQuestionMark = 0.4f; staminaDrainWeight = 0.05f; staminaDrainStop = 0.2f; break;
            case 9: _treasureChests.Add(treasureChests[3]); break;
        }
    }
}
