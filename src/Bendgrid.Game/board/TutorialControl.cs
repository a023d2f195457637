namespace Bendgrid.Game;

/// <summary>
/// The guided first levels of <c>Normal</c> and <c>Double</c>: a script of steps, each with a text, a
/// highlight and a hand showing the one move the board takes. It lives on the tutorial object, which is
/// active only while a tutorial runs; however the script ends (its last step, a new start, the object
/// switched off, the level left) the tutorial finishes and gives the board back.
/// </summary>
public sealed class TutorialControl : Component
{
    public const string HandTweenId = "tutorialHand";
    public static readonly Vector3 Parked = new(100, 100, 0);
    public const string GlowTweenId = "tutorialGlow";
    const float HandPassSeconds = 1.5f, FirstStepSeconds = 2f;
    const float GlowPulseSeconds = 1.1f, GlowSmallest = 0.75f, GlowLargest = 1.2f;

    public PointCell? pcTarget, pc1, pc2;
    public Label? notice;
    public int tutorialStep;
    public GameObject? mask;
    public bool haveTutorial;
    public Transform? tutorialHand;
    public Vector3 tutorialHandStartPos, tutorialHandEndPos;
    /// <summary>The halo on the point the step asks for; parked when the step has none.</summary>
    public SpriteRenderer? glow;
    Action<float>? pulse;
    TimedTask? script;

    /// <summary>One step of a script; a cell id of -1 leaves that cell as it was. A timed step moves on by itself.</summary>
    readonly record struct Step(MaskAt Mask, int Target, int A, int B, LanguageKey Text, bool Hand, bool Timed = false);

    /// <summary>Where the highlight goes: on a cell, between two cells (made flatter), or off the board.</summary>
    readonly record struct MaskAt(int Cell, int Cell2 = -1, bool Off = false);

    static readonly Vector3 FlatMask = new(1f, 0.7f, 1f);

    static readonly Step[] NormalSteps =
    {
        new(new MaskAt(12), -1, -1, -1, LanguageKey.normal_step_1, Hand: false, Timed: true),
        new(new MaskAt(2), 2, 6, 8, LanguageKey.normal_step_2, Hand: true),
        new(new MaskAt(14), 14, 18, 8, LanguageKey.normal_step_3, Hand: true),
        new(new MaskAt(22), 22, 16, 18, LanguageKey.normal_step_4, Hand: true),
        new(new MaskAt(10), 10, 6, 16, LanguageKey.normal_step_5, Hand: true),
    };

    static readonly Step[] DoubleSteps =
    {
        new(new MaskAt(7, 12), 12, 6, 8, LanguageKey.double_step_1, Hand: true),
        new(new MaskAt(-1, Off: true), -1, -1, -1, LanguageKey.double_step_2, Hand: false),
        new(new MaskAt(17, 12), 12, 16, 18, LanguageKey.double_step_3, Hand: true),
    };

    /// <summary>The tutorial whose card landed under the pause popup or the shop; it starts on the return to play.</summary>
    GameMode? waiting;

    public void StartTutorial(GameMode mode)
    {
        if (GameManager.gameState != GameState.Playing)
        {
            if (GameManager.gameState is GameState.Pause or GameState.Shopping or GameState.NoVideo) waiting = mode;
            return;
        }
        Begin(mode);
    }

    /// <summary>Play resumes: a tutorial held back by a popup starts now.</summary>
    public void StartWaiting()
    {
        if (waiting is not GameMode mode) return;
        Begin(mode);
    }

    void Begin(GameMode mode)
    {
        EndTutorial(); // a second start must not leave the first script or its timed step behind
        pc1 = pc2 = pcTarget = null;
        if (mask != null) mask.transform.localScale = Vector3.One; // the Double script flattens it
        GameControl.instance?.bottomObj?.SetActive(false);
        tutorialStep = 0;
        gameObject.SetActive(true);
        script = StartTask(RunScript(mode == GameMode.Double ? DoubleSteps : NormalSteps));
    }

    /// <summary>Finishes a running tutorial at once; nothing when none runs.</summary>
    public void EndTutorial()
    {
        waiting = null;
        StopTask(script);
        script = null;
        if (haveTutorial) Finish();
    }

    public void IncreaseTutorialStep() => tutorialStep++;

    /// <summary>The release gate: a bend is let through only for the step's line onto the step's point.</summary>
    public bool AllowsBend(Line line, PointCell? at) =>
        at != null && at == pcTarget && pc1 != null && pc2 != null && Grid.Same(pc1.id, pc2.id, line.pc1.id, line.pc2.id);

    IEnumerator<Wait?> RunScript(Step[] steps)
    {
        haveTutorial = true;
        int last = -1;
        while (true)
        {
            if (tutorialStep >= steps.Length)
            {
                Finish();
                yield break;
            }
            if (tutorialStep > last)
            {
                last = tutorialStep;
                SetUpStep(steps[last]);
                if (steps[last].Timed) Invoke(IncreaseTutorialStep, FirstStepSeconds);
            }
            yield return null;
        }
    }

    void SetUpStep(Step s)
    {
        if (mask != null)
        {
            if (s.Mask.Off) mask.transform.position = Parked;
            else if (s.Mask.Cell2 < 0) mask.transform.position = CellAt(s.Mask.Cell);
            else
            {
                Vector3 a = CellAt(s.Mask.Cell), b = CellAt(s.Mask.Cell2);
                mask.transform.position = new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0);
                mask.transform.localScale = FlatMask;
            }
        }
        if (s.Target >= 0) pcTarget = GetPoinCellByID(s.Target);
        if (s.A >= 0) pc1 = GetPoinCellByID(s.A);
        if (s.B >= 0) pc2 = GetPoinCellByID(s.B);
        if (notice != null) notice.text = LanguageManager.GetInputText(s.Text, World.Keys);
        SetGlow(s.Hand ? pcTarget : null);
        if (s.Hand && pcTarget != null && pc1 != null && pc2 != null)
        {
            tutorialHandEndPos = pcTarget.transform.position;
            tutorialHandStartPos = (pc2.transform.position + pc1.transform.position) / 2;
            SetTutorialHand(true);
        }
        else SetTutorialHand(false);
    }

    /// <summary>Lights the halo on a point and keeps it pulsing, or parks it; the pulse is this tutorial's work.</summary>
    public void SetGlow(PointCell? at)
    {
        if (glow == null) return;
        World.Tweens.Kill(GlowTweenId);
        if (at == null) { glow.transform.position = Parked; return; }
        glow.transform.position = at.transform.position;
        glow.color = GameControl.instance?.mainLineType == LineType.init_line_2 ? GameConfig.mainColor2 : GameConfig.mainColor; // the family the step moves
        pulse ??= p =>
        {
            float k = 0.5f - 0.5f * MathF.Cos(p * 2f * MathF.PI); // 0 → 1 → 0 over a pulse
            float scale = GlowSmallest + (GlowLargest - GlowSmallest) * k;
            glow.transform.localScale = new Vector3(scale, scale, 1);
            glow.color = glow.color.WithAlpha(0.65f + 0.35f * k);
        };
        World.Tweens.Value(glow.gameObject, 0f, 1f, GlowPulseSeconds, pulse).SetEase(Ease.Linear).SetLoops(-1).SetId(GlowTweenId).SetOwner(this);
    }

    static Vector3 CellAt(int id) => GameControl.instance!.listPointCell[id].transform.position;

    public void SetTutorialHand(bool isShow)
    {
        if (tutorialHand == null) return;
        World.Tweens.Kill(HandTweenId);
        if (!isShow)
        {
            tutorialHand.position = Parked;
            return;
        }
        tutorialHand.position = tutorialHandStartPos;
        World.Tweens.Move(tutorialHand.gameObject, tutorialHandEndPos, HandPassSeconds)
            .SetEase(Ease.OutQuad).SetId(HandTweenId).SetLoops(999).SetOwner(this);
    }

    public static PointCell? GetPoinCellByID(int id)
    {
        List<PointCell> cells = GameControl.instance!.listPointCell;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].id == id) return cells[i];
        return null;
    }

    void Finish()
    {
        haveTutorial = false; // first: switching the object off below comes back here through OnDeactivated
        CancelInvoke(IncreaseTutorialStep);
        World.Tweens.Kill(HandTweenId);
        if (tutorialHand != null) tutorialHand.position = Parked;
        SetGlow(null);
        GameControl.instance?.bottomObj?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>Switching the tutorial object off ends the script; the board must not stay gated.</summary>
    protected override void OnDeactivated()
    {
        if (haveTutorial) Finish();
    }
}
