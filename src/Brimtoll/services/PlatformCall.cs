using Engine;

namespace Brimtoll;

/// <summary>
/// Calls into a platform service (an advert, the review, a link opener). One that throws counts as that service's
/// failure: it is reported once (tag <c>platform</c>) and the caller takes its failure path, so the action that made
/// the call still ends and a trigger waiting on it goes on.
/// </summary>
internal static class PlatformCall
{
    public const string Fix = "mend the platform service; meanwhile it counts as failed";

    /// <summary>Runs <paramref name="call"/>; false when it threw.</summary>
    public static bool Try(object source, string what, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Guard.Fault("platform", source, what, e, Fix);
            return false;
        }
    }

    /// <summary>The service's answer; <paramref name="failed"/> when it threw.</summary>
    public static T Ask<T>(object source, string what, Func<T> call, T failed)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            Guard.Fault("platform", source, what, e, Fix);
            return failed;
        }
    }
}
