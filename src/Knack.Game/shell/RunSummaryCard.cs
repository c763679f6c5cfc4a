using Knack.Engine.Core;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The last level's summary of the run: the moment the level is won (its next-level button shows)
/// the run's time stops and a card shows each level's attempts and misses and the time played.
/// </summary>
public sealed class RunSummaryCard : Behaviour
{
    /// <summary>The level's next-level button: the level is won when it shows.</summary>
    internal SceneObject nextLevelButton = null!;

    /// <summary>The card, hidden until the level is won; its picture is made when it is shown.</summary>
    internal SceneObject card = null!;

    protected override void OnLateUpdate()
    {
        if (card.ActiveSelf || !nextLevelButton.ActiveSelf)
        {
            return;
        }

        var record = RunRecord.Current;
        record.Finish();
        card.GetComponent<UIImage>()!.Sprite = MenuSprites.RunSummary(record);
        card.SetActive(true);
    }
}
