namespace Serplex.Engine.Platform;

/// <summary>What a review request hands to the launch.</summary>
public sealed record ReviewInfo(int Id);

/// <summary>The in-app review: request a review flow, then launch it with the information obtained.</summary>
public interface IReviewService
{
    /// <summary>Callback gets the information, or null and an error text.</summary>
    void RequestReviewFlow(Action<ReviewInfo?, string?> done);
    /// <summary>Shows the review dialog; the callback runs when the player has left it.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action done);
}

/// <summary>A small in-game review dialog: shown by a launch, left by <see cref="Submit"/> or <see cref="Dismiss"/>.</summary>
public sealed class ReviewDialog : IReviewService
{
    private Action? onDone;
    private int nextId;

    /// <summary>When set, requests fail with this error.</summary>
    public string? FailRequestsWith { get; set; }
    public int Requests { get; private set; }
    public bool IsShowing => onDone != null;
    /// <summary>Stars the player gave in this run's dialogs (1..5), in order.</summary>
    public List<int> Ratings { get; } = new();

    public void RequestReviewFlow(Action<ReviewInfo?, string?> done)
    {
        Requests++;
        if (FailRequestsWith != null) done(null, FailRequestsWith);
        else done(new ReviewInfo(++nextId), null);
    }

    public void LaunchReviewFlow(ReviewInfo info, Action done)
    {
        if (onDone != null) return;
        onDone = done;
    }

    public void Submit(int stars)
    {
        if (onDone == null) return;
        Ratings.Add(Math.Clamp(stars, 1, 5));
        Dismiss();
    }

    public void Dismiss()
    {
        var d = onDone;
        onDone = null;
        d?.Invoke();
    }
}
