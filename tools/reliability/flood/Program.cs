using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

// hold ADDRESS COUNT SECONDS: opens COUNT connections to ADDRESS (host:port) that send nothing, 64 at
//   a time, keeps them SECONDS, then says how many were made and how many the server had closed.
// probe URL SECONDS: asks URL/v1/status every 100 ms on a connection of its own for SECONDS, and
//   prints each second's answers and failures.
return args switch
{
    ["hold", string address, string count, string seconds] => await Hold(IPEndPoint.Parse(address), Number(count), Number(seconds)),
    ["probe", string url, string seconds] => await Probe(new Uri(url), Number(seconds)),
    _ => Usage(),
};

static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

static int Usage()
{
    Console.Error.WriteLine("usage: Flood hold HOST:PORT COUNT SECONDS | probe URL SECONDS");
    return 2;
}

static async Task<int> Hold(IPEndPoint server, int count, int seconds)
{
    var clock = Stopwatch.StartNew();
    var sockets = new List<Socket>(count);
    int refused = 0, timedOut = 0;
    for (int first = 0; first < count; first += 64)
    {
        Socket[] batch = [.. Enumerable.Range(0, Math.Min(64, count - first)).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))];
        sockets.AddRange(batch);
        await Task.WhenAll(batch.Select(async socket =>
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await socket.ConnectAsync(server, patience.Token);
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref refused);
            }
            catch (OperationCanceledException)
            {
                Interlocked.Increment(ref timedOut);
            }
        }));
    }
    double opening = clock.Elapsed.TotalSeconds;
    await Task.Delay(TimeSpan.FromSeconds(seconds));
    int closed = sockets.Count(s => s.Connected && s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"hold: {count - refused - timedOut} of {count} connections made in {opening:0.0} s ({refused} refused, {timedOut} not answered in 10 s); after {seconds} s the server had closed {closed} of them"));
    foreach (Socket socket in sockets)
        socket.Dispose();
    return 0;
}

static async Task<int> Probe(Uri server, int seconds)
{
    using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) };
    var clock = Stopwatch.StartNew();
    int ok = 0, failed = 0, second = 0;
    var latencies = new List<double>();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        long start = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/status");
        request.Headers.ConnectionClose = true;
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request);
            if (response.IsSuccessStatusCode)
            {
                ok++;
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            else
            {
                failed++;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            failed++;
        }
        if ((int)clock.Elapsed.TotalSeconds > second)
        {
            second = (int)clock.Elapsed.TotalSeconds;
            Console.WriteLine($"probe: {second} s, {ok} answered, {failed} failed");
        }
        TimeSpan wait = TimeSpan.FromMilliseconds(100) - Stopwatch.GetElapsedTime(start);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }
    latencies.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"probe: {ok} answered, {failed} failed in {seconds} s; latency p50 {(latencies.Count > 0 ? latencies[latencies.Count / 2] : 0):0.0} ms, max {(latencies.Count > 0 ? latencies[^1] : 0):0.0} ms"));
    return failed == 0 ? 0 : 1;
}
