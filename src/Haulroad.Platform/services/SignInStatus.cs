using System.Text.Json;

namespace Haulroad.Platform.Services;

/// <summary>Outcome of <see cref="GameServices.Authenticate"/>.</summary>
public enum SignInStatus
{
    Success,

    /// <summary>The player cancelled the window.</summary>
    Canceled,

    /// <summary>Not configured, or the sign-in could not be kept.</summary>
    Failed,
}
