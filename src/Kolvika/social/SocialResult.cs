namespace Kolvika;

/// <summary>How a social-network login or share dialog ended.</summary>
public enum SocialResult
{
    succeeded = 0,
    cancelled = 1,
    failed = 2,
}
