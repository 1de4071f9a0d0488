using System.Globalization;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Storage;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>
/// A review panel: the title with the level number, the passenger comments and, on a panel that has one, the
/// rating, whose best per level it keeps in the stored progress. The panel shown last is the one the report
/// goes to. The restart screen's panel has no rating: it shows the reason for the crash and keeps nothing.
/// </summary>
public class FlightReview : Behaviour
{
    public static FlightReview? Instance => Singleton<FlightReview>.Instance;

    public UiLabel? FlightReviewTitle, PilotRatingTitle, BlueLabelTitle, PilotRatingLabel, FeedbackLabel;
    /// <summary>
    /// The panel rates the flight although its rating is shown by its screen's own text rather than a rating
    /// label of its own.
    /// </summary>
    public bool ShowsRating;

    /// <summary>Whether the panel shows a rating and keeps the best one.</summary>
    public bool HasRating => PilotRatingLabel != null || ShowsRating;

    /// <summary>What the panel shows, as its labels have it ("" for a part it does not show).</summary>
    public string TitleText { get; private set; } = "";
    public string RatingText { get; private set; } = "";
    public string FeedbackText { get; private set; } = "";
    /// <summary>The rating last shown, percent.</summary>
    public int Rating { get; private set; }

    /// <summary>Called after each new review, for a screen that shows the review in its own text.</summary>
    public Action<FlightReview>? Shown;

    protected override void OnEnable() => Singleton<FlightReview>.Claim(this);

    protected override void OnDestroy() => Singleton<FlightReview>.Release(this);

    /// <summary>Shows a review: the comments in order and <paramref name="score"/> as a fraction (1 is 100 %).</summary>
    public void UpdateValues(IReadOnlyList<string> feedback, float score)
    {
        var inv = CultureInfo.InvariantCulture;
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        Rating = GameMath.RoundToInt(score * 100f);
        RatingText = HasRating ? Rating.ToString(inv) + "%" : "";
        if (PilotRatingLabel != null) PilotRatingLabel.Text = RatingText;
        TitleText = "Pilot Flight Review (Level " + level.ToString(inv) + ")";
        if (FlightReviewTitle != null) FlightReviewTitle.Text = TitleText;
        var body = new StringBuilder();
        foreach (string comment in feedback) body.Append("- ").Append(comment).Append('\n');
        FeedbackText = "[000000]" + body + "[-]";
        if (FeedbackLabel != null) FeedbackLabel.Text = FeedbackText;
        // A flight outside the numbered levels (a development flight) has no best to keep, nor has one the test
        // pilot flew for someone watching.
        if (HasRating && level >= 1 && LevelManager.FlightCounts) KeepBest(level, Rating);
        Shown?.Invoke(this);
    }

    /// <summary>Stores <paramref name="rating"/> as the level's best unless an equal or better one is stored.</summary>
    public static void KeepBest(int level, int rating)
    {
        string key = LevelManager.RatingKey(level);
        if (StoredSettings.GetInt(key, -1) >= rating) return;
        StoredSettings.SetInt(key, rating);
        StoredSettings.Save();
    }
}
