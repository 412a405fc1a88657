// Measures the leaderboard server with autocannon: updates, then ranked pages, against one or more
// server processes on loopback, each run bounded in time and in count. The board must have been filled
// with --fill N (player n is "fill" + n in 7 digits, its device key "key-" + its id).
//   node run.js --players N --seconds S --connections C --label TEXT URL [URL...]
// Prints one JSON line per kind of request: requests per second, latency p50/p99 (ms), non-2xx replies.
'use strict';
const autocannon = require('autocannon');

const args = process.argv.slice(2);
const opt = { players: 1000000, seconds: 20, connections: 16, label: '', mix: '' };
const urls = [];
for (let i = 0; i < args.length; i++) {
  const a = args[i];
  if (a.startsWith('--')) opt[a.slice(2)] = args[++i];
  else urls.push(a);
}
for (const u of urls) {
  const host = new URL(u).hostname;
  if (!['127.0.0.1', 'localhost', '[::1]', '::1'].includes(host)) {
    console.error(`refusing ${u}: load goes to loopback only`);
    process.exit(2);
  }
}
const players = Number(opt.players), seconds = Number(opt.seconds), connections = Number(opt.connections);
const id = () => 'fill' + String(Math.floor(Math.random() * players)).padStart(7, '0');
const types = ['score', 'coinCombo', 'beltLevel'];

function update(req) {
  const who = id();
  const score = Math.floor(Math.random() * 2000000);
  req.path = `/postUpdatedData.php?playerId=${who}&score=${score}&coinCombo=${score % 500}&belt=${score % 17}`;
  req.headers = { 'x-device-key': 'key-' + who };
  return req;
}
function page(req) {
  req.path = `/getLeaderboardData.php?isPlayer=false&playerId=${id()}&rankingType=${types[Math.floor(Math.random() * 3)]}`;
  return req;
}
function mixed(req) { return Math.random() < 0.5 ? update(req) : page(req); }

function one(url, setup, conns) {
  return new Promise((resolve, reject) => {
    autocannon({
      url, connections: conns, duration: seconds,
      timeout: 10, requests: [{ method: 'GET', setupRequest: setup }],
    }, (err, r) => (err ? reject(err) : resolve(r)));
  });
}

async function measure(kind, setup) {
  const per = Math.max(1, Math.round(connections / urls.length));
  const results = await Promise.all(urls.map(u => one(u, setup, per)));
  const sum = (f) => results.reduce((s, r) => s + f(r), 0);
  // Over several servers: the rates add up; the latencies shown are the worst server's.
  const line = {
    label: opt.label, kind, servers: urls.length, connections: per * urls.length, seconds,
    requests: sum(r => r.requests.total), perSecond: Math.round(sum(r => r.requests.average)),
    p50: Math.max(...results.map(r => r.latency.p50)), p99: Math.max(...results.map(r => r.latency.p99)),
    non2xx: sum(r => r.non2xx), errors: sum(r => r.errors + r.timeouts),
  };
  console.log(JSON.stringify(line));
}

(async () => {
  if (opt.mix === 'mixed') { await measure('mixed', mixed); return; }
  await measure('updates', update);
  await measure('pages', page);
})().catch(e => { console.error(e); process.exit(1); });
