using Skyhop.Engine;

/// <summary>What a successful review request hands to the launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }
}

/// <summary>One conversation with the store's review service.</summary>
public interface IReviewManager
{
    /// <summary>Asks whether a review may be offered; fails with an error code when the service declines.</summary>
    AsyncOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Offers the rating dialog; done once it has closed. Its outcome is not told.</summary>
    AsyncOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>Raised at each step of a review: "request", "error" and "launch".</summary>
    event Action<string>? Step;

    IReviewManager CreateManager();
}
