using KelvoCalendar.Networking;
using HttpRequestException = KelvoCalendar.Networking.HttpRequestException;

namespace KelvoCalendar;

public static partial class Extensions
{
    /// <summary>
    /// Settles <paramref name="attempt"/> from a request's report: failed with the error when there
    /// is one, otherwise succeeded with the response. Bind it as the request's callback.
    /// </summary>
    public static void AsHttpRequestCallback<T>(this Attempt<T> attempt, HttpRequestException? error, HttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        if (error != null)
        {
            attempt.Failure(error);
            return;
        }
        attempt.Success((T)(object)response);
    }
}
