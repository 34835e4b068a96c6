using Tikora.Corventa;

namespace Tikora.Tests.Corventa;

public sealed class CWSResponseTests
{
    private const string Unreadable = "could not read the answer: ";

    // Answer text → isSuccess, ErrorCode, ErrorMsg (a trailing * matches the start), response, data as "key=value".
    public static TheoryData<string, bool, int, string?, string?, string?> Envelopes => new()
    {
        { "maintenance", false, -1, null, null, null },
        { "<!DOCTYPE html><html><body><h1>502</h1></body></html>", false, -1, null, null, null },
        { "", false, -1, null, null, null },
        { "{}", false, -1, null, null, null },
        { "{\"error\":{\"code\":404,\"message\":\"no save\"}}", false, 404, "no save", null, null },
        { "{\"error\":{\"code\":\"409\",\"message\":\"spelled\"}}", false, 409, "spelled", null, null },
        { "{\"error\":{\"code\":\"four\",\"message\":\"kept\"}}", false, -1, "kept", null, null },
        { "{\"error\":{\"code\":4.5,\"message\":\"kept\"}}", false, -1, "kept", null, null },
        { "{\"error\":{\"code\":12345678901,\"message\":\"kept\"}}", false, -1, "kept", null, null },
        { "{\"success\":{\"response\":\"saved\"}}", true, -1, null, "saved", null },
        { Data("[]"), true, -1, null, null, null },
        { Data("[1,2]"), true, -1, null, null, null },
        { Data("{\"time\":\"1700000000\",\"n\":3}"), true, -1, null, null, "time=1700000000" },
        { "\uFEFF \r\n" + Data("{\"time\":\"5\"}"), true, -1, null, null, "time=5" },
        { "{\"success\":{\"data\":\"", false, -1, Unreadable + "*", null, null },
        { "{\"success\":\"yes\"}", false, -1, Unreadable + "\"success\" is not an object", null, null },
        { "{\"success\":{\"data\":\"this is not packed!\"}}", false, -1, Unreadable + "*", null, null },
        { Data(""), false, -1, Unreadable + "\"data\" unpacks to no JSON", null, null },
        { Data("x"), false, -1, Unreadable + "\"data\" unpacks to no JSON", null, null },
        { Data("\"text\""), false, -1, Unreadable + "\"data\" unpacks to no JSON object", null, null },
        { Data("{\"a\":"), false, -1, Unreadable + "*", null, null },
        { "{\"success\":{\"data\":5}}", false, -1, Unreadable + "\"data\" is not a string", null, null },
        { "{\"error\":\"down\"}", false, -1, Unreadable + "\"error\" is not an object", null, null },
        { "{\"success\":{\"response\":\"ok\"}} trailing", false, -1, Unreadable + "*", null, null },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void The_envelope_is_read_in_its_order_and_a_bad_answer_never_throws(
        string text, bool isSuccess, int errorCode, string? errorMsg, string? response, string? data)
    {
        var read = new CWSResponse(text);

        Assert.Equal(text, read.innerText);
        Assert.Equal(isSuccess, read.isSuccess);
        Assert.Equal(errorCode, read.ErrorCode);
        if (errorMsg is not null && errorMsg.EndsWith('*'))
        {
            Assert.StartsWith(errorMsg[..^1], read.ErrorMsg);
        }
        else
        {
            Assert.Equal(errorMsg, read.ErrorMsg);
        }
        Assert.Equal(response, read.response);
        if (data is null)
        {
            Assert.Null(read.data);
        }
        else
        {
            string[] pair = data.Split('=');
            Assert.Equal(pair[1], read.data![pair[0]].ToString());
        }
    }

    private static string Data(string json) => "{\"success\":{\"data\":\"" + CVUtils.Pack(json) + "\"}}";
}
