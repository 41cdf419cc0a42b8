-- wrk script: POST one signed "analytics_event" again and again.
-- The token comes from the environment: JWT=$(dotnet run --project service/loadgen -- --print-token)
wrk.method = "POST"
wrk.path = "/api.php?op=analytics_event"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.body = "jwt=" .. os.getenv("JWT")

-- Every 2xx reply is an event stored; the total of requests minus the errors below should equal the new rows.
function done(summary, latency, requests)
  io.write(string.format("requests/s: %.0f\n", summary.requests / (summary.duration / 1e6)))
  for _, p in ipairs({ 50, 90, 99, 99.9 }) do
    io.write(string.format("p%g latency: %.2f ms\n", p, latency:percentile(p) / 1000))
  end
  io.write(string.format("requests: %d\n", summary.requests))
  io.write(string.format("max latency: %.2f ms\n", latency.max / 1000))
  io.write(string.format("non-2xx: %d, socket errors: connect %d read %d write %d timeout %d\n",
    summary.errors.status, summary.errors.connect, summary.errors.read, summary.errors.write, summary.errors.timeout))
end
