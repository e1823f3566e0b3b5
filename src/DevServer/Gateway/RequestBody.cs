/*
 * Reads a request body into memory under a size limit. With a Content-Length, an oversized body is
 * refused unread and any other is read into an array of exactly that size; without one, the bytes
 * are collected in chunks and counted on the way. An empty body gives an empty array, while
 * cancellation is not caught and reaches the caller.
 */
using Microsoft.AspNetCore.Http;

namespace Orv.DevServer.Gateway;

/// <summary>Reads a whole request body, refusing one larger than the limit.</summary>
internal static class RequestBody
{
    /// <summary>The body's bytes; null when it is larger than <paramref name="limit"/> or the read failed.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength is { } length && length > limit)
        {
            return null;
        }

        if (context.Request.ContentLength is { } announced)
        {
            // The cast cannot overflow, since the length was just found to be no more than the int
            // limit.
            return await ReadExactAsync(context, (int)announced).ConfigureAwait(false);
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                // Tested before writing, so the buffer never exceeds the limit. With a limit of
                // 100 and 90 bytes held, 10 more pass and 11 are refused.
                if (buffer.Length + read > limit)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }

        return buffer.ToArray();
    }

    /// <summary>A body of announced length: read straight into an array of that size.</summary>
    private static async Task<byte[]?> ReadExactAsync(HttpContext context, int length)
    {
        var bytes = new byte[length];
        try
        {
            var filled = 0;
            // One read may deliver fewer bytes than asked for, hence the loop; a length of 0 skips
            // it.
            while (filled < length)
            {
                var read = await context.Request.Body.ReadAsync(bytes.AsMemory(filled), context.RequestAborted).ConfigureAwait(false);
                // The body ended before its announced length, so the partial bytes are dropped.
                if (read == 0)
                {
                    return null;
                }

                filled += read;
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }

        return bytes;
    }
}
