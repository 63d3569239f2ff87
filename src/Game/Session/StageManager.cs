using Silverback.Game.Animals;
using System.Collections;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Session;

/// <summary>Sets up the chosen level's stage when the gameplay scene starts, and runs the tutorial.</summary>
public class StageManager : Behaviour
{
    /// <summary>Where a revived gorilla is put back.</summary>
    public static Transform? location;

    public GameObject[] Stages = Array.Empty<GameObject>();
    public Transform[] GorillaPositions = Array.Empty<Transform>();
    public GameObject Time = null!;
    public GameObject Poision = null!;
    public GameObject Fog = null!;
    public GameObject NextBtn = null!;
    public GameObject lockOnControl = null!;
    public GameObject gorilla = null!;
    public Text LevelNbrPass = null!, LevelNbrFail = null!, PausedLvlNbr = null!, ObjLvlNbr = null!;
    public int nbr;
    public string instructions = "";
    public bool firstLevel;

    // tutorial and objective text
    public Text ObjectiveText = null!;
    public float textSpeed = 0.01f;
    public AudioSource? typingSound, okButtonSound;
    public GameObject[] BG = Array.Empty<GameObject>();
    /// <summary>Steps of the level-1 tutorial, one per control it presents.</summary>
    public const int TutorialSteps = 5;

    public GameObject[] tutorialArrow = Array.Empty<GameObject>();
    public GameObject[] tutorialText = Array.Empty<GameObject>();
    public GameObject[] okBtn = Array.Empty<GameObject>();
    public GameObject[] obj = Array.Empty<GameObject>();

    protected override void Start()
    {
        firstLevel = false;
        Manage();
    }

    private void Manage()
    {
        int level = ProgressStore.Instance.ReadInt(StoreKeys.Level);
        var row = LevelCatalogue.Find(level);
        if (row == null) return;

        if (row.IsBonus)
        {
            // each hunt pays for its own kills, not for those of an earlier hunt of the run
            BonusAnimal.Kill = 0;
            lockOnControl.SetActive(false);
            PlaceGorilla(GorillaPositions[row.Spawn]);
            location = GorillaPositions[row.RevivePoint];
            SetCaptions(row.Caption);
            instructions = row.Objective;
            StartCoroutine(AnimateText(instructions));
            Stages[level - 1].SetActive(true);
            Time.SetActive(true);
        }
        else
        {
            if (level == 1) firstLevel = true;
            PlaceGorilla(GorillaPositions[row.Spawn]);
            location = GorillaPositions[row.RevivePoint];
            nbr = row.ShownNumber;
            SetCaptions(row.Caption);
            instructions = row.Objective;
            StartCoroutine(AnimateText(instructions));
            Stages[level - 1].SetActive(true);
            if (level == 1)
            {
                var highlight = HighlightAnimator(0);
                if (highlight != null) highlight.enabled = true;
                StartCoroutine(ActivateTutorial(0));
            }
            if (row.Poison)
            {
                Poision.SetActive(true);
                Fog.SetActive(false);
            }
            if (row.HideNext) NextBtn.SetActive(false);
        }
        GamePlayManager.Reward = Rand.Range(row.RewardMin, row.RewardMaxExclusive);
    }

    private void PlaceGorilla(Transform spawn)
    {
        gorilla.transform.rotation = spawn.rotation;
        var player = GamePlayManager.instance!.currentPlayer;
        player.position = spawn.position;
    }

    private void SetCaptions(string caption)
    {
        LevelNbrPass.text = caption;
        LevelNbrFail.text = caption;
        PausedLvlNbr.text = caption;
        ObjLvlNbr.text = caption;
    }

    /// <summary>Types the text one character at a time, in game time.</summary>
    private IEnumerator AnimateText(string n)
    {
        typingSound?.Play();
        var wait = new WaitForSeconds(textSpeed);
        for (int k = 0; k <= n.Length; k++)
        {
            ObjectiveText.text = n.Substring(0, k);
            yield return wait;
        }
        typingSound?.Stop();
    }

    /// <summary>Control 0 highlights through a grandchild; the others through their own animator.</summary>
    private Animator? HighlightAnimator(int n)
    {
        if (n < 0 || n >= obj.Length) return null;
        if (n != 0) return obj[n].GetComponent<Animator>();
        var t = obj[0].transform;
        if (t.childCount < 2 || t.GetChild(1).childCount < 2) return null;
        return t.GetChild(1).GetChild(1).gameObject.GetComponent<Animator>();
    }

    private IEnumerator ActivateTutorial(int n)
    {
        okBtn[n].SetActive(true);
        BG[n].SetActive(true);
        tutorialArrow[n].SetActive(true);
        tutorialText[n].SetActive(true);
        for (int k = 0; k < TutorialSteps; k++) obj[k].SetActive(k == n);
        var highlight = HighlightAnimator(n);
        if (highlight != null) highlight.enabled = true;
        yield return null;
    }

    public void CallEndTutorialFunction(int y)
    {
        okButtonSound?.Play();
        if (!firstLevel) return;
        Debug.Log("Function Called");
        StartCoroutine(EndTutorial(y));
    }

    private bool _tutorialStopped;

    /// <summary>A result (or the end of the fight) ends the tutorial: its panels go and no later step comes back over the result.</summary>
    public void StopTutorial()
    {
        if (!firstLevel) return;
        firstLevel = false;
        _tutorialStopped = true;
        for (int n = 0; n < okBtn.Length; n++) HideStep(n);
    }

    /// <summary>Takes a tutorial step's panels off the screen.</summary>
    private void HideStep(int n)
    {
        okBtn[n].SetActive(false);
        BG[n].SetActive(false);
        tutorialArrow[n].SetActive(false);
        tutorialText[n].SetActive(false);
        var highlight = HighlightAnimator(n);
        if (highlight != null) highlight.enabled = false;
    }

    /// <summary>A revive after a tutorial cut short plays on with every control, not only the step's one.</summary>
    public void ShowAllControls()
    {
        if (!_tutorialStopped) return;
        for (int k = 0; k < obj.Length; k++) obj[k].SetActive(true);
    }

    private IEnumerator EndTutorial(int n)
    {
        HideStep(n);
        yield return new WaitForSeconds(2f);
        if (_tutorialStopped) yield break;
        if (n < TutorialSteps - 1)
        {
            StartCoroutine(ActivateTutorial(n + 1));
        }
        else
        {
            // the last control is still shown from the last step
            for (int k = 0; k < TutorialSteps - 1; k++) obj[k].SetActive(true);
            firstLevel = false;
        }
    }
}
