namespace Engine.Platform;

/// <summary>How a step of the store's in-app review ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>The device has no review service (no store app, or a platform without one).</summary>
    ApiNotAvailable = 1,
    /// <summary>The store app is missing or too old.</summary>
    StoreNotFound = 2,
    NetworkError = 3,
    /// <summary>A launch without a valid ticket from a request.</summary>
    InvalidRequest = 4,
    InternalError = 5,
}

/// <summary>The ticket a successful request gives; the launch needs it.</summary>
public sealed class ReviewTicket
{
    internal ReviewTicket(object issuer) => Issuer = issuer;
    internal object Issuer { get; }
}

/// <summary>A step of the review flow that ends on a later frame; routines can yield it.</summary>
public class ReviewOperation : AsyncOperation
{
    public ReviewErrorCode Error { get; private set; }

    internal void Finish(ReviewErrorCode error)
    {
        Error = error;
        Complete();
    }
}

/// <summary>A review step with a result (the ticket of a request).</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; private set; }

    internal void Finish(ReviewErrorCode error, T? result)
    {
        Result = error == ReviewErrorCode.NoError ? result : null;
        Finish(error);
    }
}

/// <summary>The store's in-app review: request a review flow, then launch it with the ticket.</summary>
public interface IStoreReview
{
    ReviewOperation<ReviewTicket> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}

/// <summary>
/// The desktop has no in-app review: every request ends, on the next frame, with
/// <see cref="ReviewErrorCode.ApiNotAvailable"/>, so the app opens the store's page instead.
/// </summary>
public sealed class DesktopStoreReview : IStoreReview
{
    public ReviewOperation<ReviewTicket> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewTicket>();
        MainThread.Post(() => op.Finish(ReviewErrorCode.ApiNotAvailable, null));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        var op = new ReviewOperation();
        MainThread.Post(() => op.Finish(ReviewErrorCode.ApiNotAvailable));
        return op;
    }
}

/// <summary>A review service for tests: each step ends on the next frame with the error that is set.</summary>
public sealed class FakeStoreReview : IStoreReview
{
    public ReviewErrorCode RequestError { get; set; }
    public ReviewErrorCode LaunchError { get; set; }
    public int Requests { get; private set; }
    public int Launches { get; private set; }

    public ReviewOperation<ReviewTicket> RequestReviewFlow()
    {
        Requests++;
        var op = new ReviewOperation<ReviewTicket>();
        var error = RequestError;
        MainThread.Post(() => op.Finish(error, new ReviewTicket(this)));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        Launches++;
        var op = new ReviewOperation();
        var error = ticket == null || !ReferenceEquals(ticket.Issuer, this) ? ReviewErrorCode.InvalidRequest : LaunchError;
        MainThread.Post(() => op.Finish(error));
        return op;
    }
}
