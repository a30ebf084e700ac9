using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The mosquito and the clock. The blindfolded girl's eyes follow a mosquito that circles the wall
/// clock while its hands run. A shake stops the clock; a swat just as the mosquito passes over the
/// stopped second hand kills it and the girl takes off her blindfold. Any other swat sends the
/// mosquito onto her face, where she slaps it herself; tapping the girl earns a slap.
/// </summary>
[Accepts(nameof(useItem), "slapMos", "touchMe")]
public class level16Handler : LevelHandler
{
    public SceneObject? girlblind;
    public SceneObject? girleyeL, girleyeR;
    public SceneObject? eyeSocketL, eyeSocketR;
    public SceneObject? girlrelease;
    public SceneObject? girlslapshelf1, girlslapshelf2, girlkillmos;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? mosCenter;
    public SceneObject? mosquitoe;
    public SceneObject? hourNeedle, minuteNeedle, secondNeedle;

    /// <summary>Degrees a second the mosquito circles (clockwise).</summary>
    public const float MosquitoSpeed = -20f;

    /// <summary>Degrees the second hand moves each frame while the clock runs.</summary>
    public const float SecondStep = -1f;

    /// <summary>How far a swat may miss the second hand, in degrees of the mosquito's circle.</summary>
    public const float SwatWindow = 15f;

    /// <summary>How far a pupil leans towards the mosquito, in units.</summary>
    public const float PupilReach = 0.026f;

    bool stuck;
    readonly float shakeDetectionThreshold = 2f;

    /// <summary>The clock has stopped.</summary>
    public bool ClockStopped => stuck;

    protected override void OnLevelStart()
    {
        // The clock stops on a shake read straight from the accelerometer.
        Runtime.ShowMotionHint = true;
        Sound.playMusic("bgmusic1", false);
        StartRoutine(nameof(waitaframe));
    }

    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        foreach (var hand in new[] { hourNeedle, minuteNeedle, secondNeedle })
            if (hand.Alive()) SetAngle(hand!, Runtime.Random.Range(0f, 360f));
    }

    protected override void Update()
    {
        if (mosCenter.Alive()) SetAngle(mosCenter!, Angle(mosCenter!) + MosquitoSpeed * Runtime.Time.Delta);
        if (mosquitoe.Alive())
        {
            var m = mosquitoe!;
            if (m.GetComponent<SpriteRenderer>() is { } r && girlblind.Alive())
                r.FlipX = m.Transform.Position.X >= girlblind.Transform.Position.X;
            if (m.Transform.Parent != null && mosCenter.Alive())
                m.Transform.LocalEulerAngles = -mosCenter.Transform.LocalEulerAngles;
            lookAt(girleyeL, eyeSocketL, m);
            lookAt(girleyeR, eyeSocketR, m);
        }
        if (!stuck) tick();
        var a = Runtime.Input.Acceleration;
        if (a.LengthSquared() >= shakeDetectionThreshold)
        {
            Runtime.Log.Debug("Shake event detected at time " + Runtime.Time.Elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stuck = true;
        }
    }

    // The clock runs by the frame, not by the second: a faster screen runs it faster.
    void tick()
    {
        if (!secondNeedle.Alive()) return;
        if (!Step(secondNeedle!, SecondStep)) return;
        if (minuteNeedle.Alive() && Step(minuteNeedle!, -6f) && hourNeedle.Alive()) Step(hourNeedle!, -6f);
    }

    // Turns a hand; true when its new angle, whole degrees, reads 90.
    static bool Step(SceneObject hand, float degrees)
    {
        SetAngle(hand, Angle(hand) + degrees);
        return (int)Angle(hand) == 90;
    }

    static float Angle(SceneObject o) => o.Transform.LocalEulerAngles.Z;

    // Angles are kept as 0 to 360, the way they are compared.
    static void SetAngle(SceneObject o, float z)
    {
        z %= 360f;
        if (z < 0) z += 360f;
        if (z >= 360f) z = 0;
        var e = o.Transform.LocalEulerAngles;
        o.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    static void lookAt(SceneObject? pupil, SceneObject? socket, SceneObject target)
    {
        if (!pupil.Alive() || !socket.Alive()) return;
        var s = socket.Transform.Position;
        var t = target.Transform.Position;
        float d = Vector2.Distance(new(s.X, s.Y), new(t.X, t.Y));
        float cos = d > 0 ? MathF.Abs(s.X - t.X) / d : 1f;
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        pupil.Transform.Position = s;
        pupil.Transform.Translate(new Vector3(Sign(t.X - s.X) * cos * PupilReach, Sign(t.Y - s.Y) * sin * PupilReach, 0));
    }

    static float Sign(float v) => v >= 0 ? 1 : -1;

    /// <summary>The swat counts: the clock is stopped and the mosquito is over its second hand.</summary>
    public bool checkMos() =>
        stuck && mosCenter.Alive() && secondNeedle.Alive()
        && MathF.Abs(Angle(mosCenter!) - Angle(secondNeedle!)) < SwatWindow;

    /// <summary>Stops the clock as a shake does.</summary>
    public void stopClock() => stuck = true;

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "slapMos": slapMos(); break;
            case "touchMe": touchMe(); break;
        }
    }

    void silence()
    {
        Sound.stopMusic("mosquito");
        mosquitoe?.GetComponent<Mosquito>()?.stopFly();
    }

    void slapMos()
    {
        Data.isLock = true;
        showHideUI(false);
        if (checkMos())
        {
            Sound.playSfx("slap");
            silence();
            if (mosquitoe.Alive())
            {
                mosquitoe.SetActive(false);
                mosquitoe.Transform.SetParent(null);
            }
            after(1f, () =>
            {
                hide(girlblind);
                show(girlrelease);
                StartRoutine(nameof(gameWin));
                Sound.playSfx("release", girlrelease);
            });
            return;
        }
        if (mosquitoe.Alive())
        {
            var m = mosquitoe.Transform;
            m.SetParent(null);
            m.LocalRotation = Quaternion.Identity;
            if (eyeSocketL.Alive() && eyeSocketR.Alive())
                m.Move((eyeSocketL.Transform.Position + eyeSocketR.Transform.Position) / 2, 2f).SetTarget(mosquitoe);
        }
        StartRoutine(nameof(girlSlapsHerself));
    }

    // The mosquito got away to her eyes: she slaps at it, hits herself, and the level fails.
    IEnumerator girlSlapsHerself()
    {
        yield return Wait.Seconds(1.5f);
        hide(girlblind);
        eyeSocketL?.SetActive(false);
        eyeSocketR?.SetActive(false);
        hide(girleyeL);
        hide(girleyeR);
        moveTo(girlslapshelf1, girlblind);
        yield return Wait.Seconds(0.1f);
        hide(girlslapshelf1);
        Sound.playSfx("slap");
        silence();
        mosquitoe?.SetActive(false);
        moveTo(girlslapshelf2, girlslapshelf1);
        yield return Wait.Seconds(1f);
        hide(girlslapshelf2);
        moveTo(girlkillmos, girlslapshelf2);
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("ah", girlkillmos);
    }

    static void moveTo(SceneObject? g, SceneObject? to)
    {
        if (g.Alive() && to.Alive()) g.Transform.Position = to.Transform.Position;
    }

    void touchMe()
    {
        slap(girlslap1, girlslap2, true, girlblind);
        silence();
    }

    public override IEnumerator gameWin() => stoppingWin();

    public override IEnumerator gameFailed() => stoppingFail();
}
