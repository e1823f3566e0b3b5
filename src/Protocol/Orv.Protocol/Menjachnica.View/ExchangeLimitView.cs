/*
 * Carries one exchange's current count and optional reset time within the saved-state response.
 */
namespace Menjachnica.View;

public record ExchangeLimitView(long ExchangeId, DateTime? ResetAt, int CurrentCount);
