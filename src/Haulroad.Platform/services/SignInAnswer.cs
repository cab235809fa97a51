/*
 * Carries the player's choice from SignInRequest to GameServices.
 */
namespace Haulroad.Platform.Services;

public enum SignInAnswer
{
    SignIn,
    CreateAccount,
    /// <summary>
    /// Accepted even while IsBusy.
    /// </summary>
    Cancel,
}
