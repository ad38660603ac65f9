/*
 * Turns a sentence into a problem details answer with a fixed status, one method for each status.
 * Nothing is sent until the result is executed: handlers return it to the framework, while
 * DatabaseOutOfReach executes it itself. The sentence reaches the client as given, so it must hold
 * nothing the client should not see.
 */
namespace Kolvika.Server;

/// <summary>Error answers: a status and one sentence that says what was wrong.</summary>
public static class Problems
{
    public static IResult Bad(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status400BadRequest);
    public static IResult NotFound(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status404NotFound);
    public static IResult Conflict(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status409Conflict);
    public static IResult TooLarge(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status413PayloadTooLarge);
    public static IResult Unprocessable(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status422UnprocessableEntity);
    public static IResult Unauthorized(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status401Unauthorized);
    public static IResult TooMany(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status429TooManyRequests);
    public static IResult Busy(string xDetail) => Results.Problem(xDetail, statusCode: StatusCodes.Status503ServiceUnavailable);
}
