/*
 * Builds a wave in SetLevelBlock: setLevelSpec copies the saved level's row into the counters,
 * ChooseTemplate draws sizes against them, and each new block gets a side, a value and an entry
 * delay. The blocks' shares add up to TargetScore, against which BlockController's hits fill the
 * bars through SetLoadingBar. EnemyBlock holds the blocks still to be destroyed; BlockController
 * removes each as it explodes, and GameEndCheck ends the level once the list is empty.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Blocks;

/// <summary>
/// The level generator: builds each attempt's wave from the level table, keeps the live blocks,
/// drives the progress bar and reports the level's end.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>This screen's LevelController (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static LevelController? instance
    {
        get => SceneSlot<LevelController>.Value;
        set => SceneSlot<LevelController>.Value = value;
    }

    public GameObject? GameEndPanel;
    public GameObject? TutorialPanel;
    /// <summary>The block templates, one per size; the four size fields below read them.</summary>
    public BlockTemplates? Blocks;
    public GameObject? BlockSmall => Blocks?.Of(BlockType.Small);
    public GameObject? BlockNormal => Blocks?.Of(BlockType.Normal);
    public GameObject? BlockBig => Blocks?.Of(BlockType.Big);
    public GameObject? BlockLarge => Blocks?.Of(BlockType.Large);
    public List<GameObject> EnemyBlock = new();
    public UiImage? LevelLoadingBar, LevelLoadingBar2;
    public int TargetScore;
    public int blockCounter;
    public int normalCounter, bigCounter, largeCounter;
    public int blockType;
    public int minBlockValue, maxBlockValue;
    public GameObject? go;

    protected override void Awake()
    {
        // A living instance keeps its place; a destroyed one is replaced.
        if (!IsAlive(instance)) instance = this;
    }

    public void SetLevelBlock()
    {
        if (LevelLoadingBar is not null) LevelLoadingBar.FillAmount = 0f;
        if (LevelLoadingBar2 is not null) LevelLoadingBar2.FillAmount = 0f;
        // Must run before the loop, which reads blockCounter and uses up the size counters.
        setLevelSpec();
        TargetScore = 0;
        if (GameController.instance is { } gc) gc.ScoreContainer = 0;

        var random = Scene.Random;
        // Counting down makes the last block created the first to enter: four blocks get delays of
        // 9, 6, 3 and 0 seconds.
        for (var n = blockCounter - 1; n >= 0; n--)
        {
            var template = ChooseTemplate();
            if (template is null) continue;
            go = Instantiate(template);
            var left = random.Range(0, 2) == 1;
            // Both ranges lie beyond the ±2.2 release line, so each block has to slide in.
            var x = left ? random.Range(-6.0f, -4.0f) : random.Range(4.0f, 6.0f);
            go.Transform.Position = new Vector3(x, 4.05f, 0f);
            var block = go.GetComponent<BlockController>()!;
            // The upper bound is excluded, so maxBlockValue itself is not drawn.
            block.Value = random.Range(minBlockValue, maxBlockValue);
            block.waitTime = 3.0f * n;
            EnemyBlock.Add(go);
            IncreaseTargetScore(go);
        }
    }

    public void setLevelSpec()
    {
        var spec = LevelRow.For(Scene.Prefs.GetInt(PrefKeys.LevelCounter));
        blockCounter = spec.BlockCounter;
        normalCounter = spec.NormalCounter;
        bigCounter = spec.BigCounter;
        largeCounter = spec.LargeCounter;
        blockType = spec.BlockType;
        minBlockValue = spec.MinBlockValue;
        maxBlockValue = spec.MaxBlockValue;
    }

    /// <summary>Draws the next block's size; each creation uses up one unit of its size's counter.</summary>
    private GameObject? ChooseTemplate()
    {
        if (BlockSizes.WaveDraws(blockType) is not { } draws) return null;
        foreach (var size in draws[Scene.Random.Range(0, draws.Count)])
        {
            // A ref local, so the decrement below changes the counter field itself. With the order
            // Big, Normal and bigCounter at 0, the loop passes on to Normal.
            ref var left = ref Left(size);
            if (left <= 0) continue;
            left--;
            return Blocks?.Of(size);
        }
        return null;
    }

    /// <summary>How many blocks of a size the wave still has to create: one counter per size the level table's waves hold.</summary>
    private ref int Left(BlockType size)
    {
        switch (size)
        {
            case BlockType.Normal: return ref normalCounter;
            case BlockType.Big: return ref bigCounter;
            case BlockType.Large: return ref largeCounter;
            default: throw new ArgumentOutOfRangeException(nameof(size), size, "the level table's waves hold no blocks of this size");
        }
    }

    public void IncreaseTargetScore(GameObject block)
    {
        var b = block.GetComponent<BlockController>();
        if (b is null) return;
        // The share depends on size as well as value, because a larger block's descendants also
        // have to be shot.
        TargetScore += LevelRow.TargetShare(b._blockType, b.Value);
    }

    public void SetLoadingBar(float val)
    {
        if (LevelLoadingBar is null) return;
        // An empty target shows a full bar instead of dividing by zero. With a target of 200, a
        // hit of 5 adds 0.025.
        var fill = TargetScore == 0 ? 1f : Math.Clamp(LevelLoadingBar.FillAmount + val / TargetScore, 0f, 1f);
        LevelLoadingBar.FillAmount = fill;
        if (LevelLoadingBar2 is not null) LevelLoadingBar2.FillAmount = fill;
    }

    /// <summary>
    /// The cast truncates, so 99.9 percent reads as 99 and only a full bar gives 100.
    /// </summary>
    public int GetLoadingBarPercent() => LevelLoadingBar is null ? 0 : (int)(LevelLoadingBar.FillAmount * 100f);

    public void GameEndCheck()
    {
        // An empty list counts only during play, so a check after a game over does not report a
        // win.
        if (GameController.instance is not { isPlaying: true } gc) return;
        if (EnemyBlock.Count != 0) return;
        gc.GameEnd();
        Invoke(nameof(SetPanel), 1.5f);
    }

    public void SetPanel()
    {
        if (GameEndPanel is null) return;
        GameEndPanel.SetActive(true);
        // The panel's second child carries the opening animation; it is triggered after the panel
        // is active.
        if (GameEndPanel.Children.Count > 1) GameEndPanel.Children[1].GetComponent<Animator>()?.SetTrigger("isOpen");
        // The saved flag makes the tutorial appear with the first end panel only.
        if (Scene.Prefs.GetInt(PrefKeys.Tutorial) == 0)
        {
            TutorialPanel?.SetActive(true);
            Scene.Prefs.SetInt(PrefKeys.Tutorial, 1);
        }
    }
}
