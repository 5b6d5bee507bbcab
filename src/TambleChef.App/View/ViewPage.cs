/*
 * Turns snapshots into canvas drawings and browser events into input posts, all in one script held
 * as a string. Each "events" message is parsed and replaces state.snapshot whole, then schedule()
 * asks for one animation frame; state.pending folds several messages into a single draw of the
 * newest. draw() repaints everything from that snapshot, so no shape survives from an earlier
 * frame. In the other direction, point() maps a pointer to canvas units and send() chains each
 * post behind the previous one, swallowing a failed post so that later ones still go out. Posts
 * carry the header ViewServer demands on "/input".
 */
namespace TambleChef.App.View;

/// <summary>
/// The one page of the view: a 1920 x 1080 canvas scaled to the window, drawn from the streamed
/// snapshots without any art (shapes, labels, bars, coloured texts), sending taps, Escape and
/// page visibility back to the game.
/// </summary>
internal static class ViewPage
{
    /// <summary>
    /// Without a $ prefix the raw string leaves braces alone, so the script's own ${...} reaches
    /// the browser; three double quotes in a row would end it. Elements paint in array order, later
    /// ones on top, and worldEnd counts only the leading run with Layer 0, so those must come
    /// first. Their labels are placed from the topmost down, and one overlapping a placed label is
    /// skipped. A button's label moves to the top when a later text element lies inside it, within
    /// 1 unit. With the canvas shown 960 pixels wide, a press 480 from its left sends x = 480 *
    /// 1920 / 960 = 960.
    /// </summary>
    public const string Html = """
<!doctype html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>TambleChef</title>
<style>
  html, body { margin: 0; height: 100%; background: #101014; overflow: hidden; }
  body { display: flex; align-items: center; justify-content: center; }
  canvas { display: block; touch-action: none; background: #2b2f3a; max-width: 100vw; max-height: 100vh; aspect-ratio: 16 / 9; width: 100vw; height: auto; }
  @media (min-aspect-ratio: 16/9) { canvas { width: auto; height: 100vh; } }
</style>
</head>
<body>
<canvas id="view" width="1920" height="1080" data-scene="" data-frame="-1"></canvas>
<script>
"use strict";
const W = 1920, H = 1080;
const canvas = document.getElementById("view");
const ctx = canvas.getContext("2d");
const state = { snapshot: null, connected: false, pending: false, draws: 0 };
window.tambleView = state;

function rgba(hex) {
  if (!hex || hex.length < 9) return "rgba(255,255,255,1)";
  const r = parseInt(hex.substr(1, 2), 16), g = parseInt(hex.substr(3, 2), 16),
        b = parseInt(hex.substr(5, 2), 16), a = parseInt(hex.substr(7, 2), 16) / 255;
  return `rgba(${r},${g},${b},${a.toFixed(3)})`;
}
function alphaOf(hex) { return hex && hex.length >= 9 ? parseInt(hex.substr(7, 2), 16) / 255 : 1; }
function isWhite(hex) { return !hex || hex.toUpperCase().startsWith("#FFFFFF"); }
function hue(label) {
  let h = 0;
  for (let i = 0; i < label.length; i++) h = (h * 31 + label.charCodeAt(i)) >>> 0;
  return h % 360;
}
function roundRect(x, y, w, h, r) {
  r = Math.max(0, Math.min(r, w / 2, h / 2));
  ctx.beginPath();
  ctx.moveTo(x + r, y);
  ctx.arcTo(x + w, y, x + w, y + h, r);
  ctx.arcTo(x + w, y + h, x, y + h, r);
  ctx.arcTo(x, y + h, x, y, r);
  ctx.arcTo(x, y, x + w, y, r);
  ctx.closePath();
}
function fitFont(text, maxW, size, weight) {
  size = Math.max(10, size);
  ctx.font = `${weight || ""} ${size}px sans-serif`;
  const w = ctx.measureText(text).width;
  if (w > maxW && w > 0) size = Math.max(10, Math.floor(size * maxW / w));
  ctx.font = `${weight || ""} ${size}px sans-serif`;
  return size;
}
function outlinedText(text, x, y, fill) {
  ctx.lineWidth = 4; ctx.strokeStyle = "rgba(0,0,0,0.8)"; ctx.lineJoin = "round";
  ctx.strokeText(text, x, y);
  ctx.fillStyle = fill; ctx.fillText(text, x, y);
}
function label(e, where, taken) {
  const text = e.Label || e.Name;
  if (!text || e.W < 8 || e.H < 8) return;
  ctx.textAlign = "center"; ctx.textBaseline = "middle";
  const size = fitFont(text, Math.max(40, e.W - 6), Math.min(28, Math.max(12, e.H / 4)), "bold");
  const y = where === "top" ? e.Y + size * 0.7 + 2 : where === "bottom" ? e.Y + e.H - size * 0.7 - 4 : e.Y + e.H / 2;
  if (taken) {
    // Labels of stacked things (a toaster's body on the toaster) would print over each other: the one on top speaks.
    const w = ctx.measureText(text).width, box = { x: e.X + e.W / 2 - w / 2, y: y - size / 2, w: w, h: size };
    if (taken.some(b => box.x < b.x + b.w && b.x < box.x + box.w && box.y < b.y + b.h && b.y < box.y + box.h)) return;
    taken.push(box);
  }
  outlinedText(text, e.X + e.W / 2, y, "#fff");
}
function shapeFill(e, light) {
  const base = `hsl(${hue(e.Label || e.Name)}, 45%, ${light}%)`;
  ctx.fillStyle = base; ctx.fill();
  if (!isWhite(e.Color)) {
    ctx.save(); ctx.globalCompositeOperation = "multiply"; ctx.fillStyle = rgba(e.Color.substr(0, 7) + "FF"); ctx.fill(); ctx.restore();
  }
}
function drawBar(e) {
  const f = Math.max(0, Math.min(1, e.Fill));
  ctx.fillStyle = "rgba(0,0,0,0.55)"; ctx.fillRect(e.X, e.Y, e.W, e.H);
  const good = `hsl(${Math.round(120 * f)}, 75%, 45%)`;
  ctx.fillStyle = isWhite(e.Color) ? good : rgba(e.Color);
  if (e.H > e.W * 1.5) ctx.fillRect(e.X, e.Y + e.H * (1 - f), e.W, e.H * f);
  else ctx.fillRect(e.X, e.Y, e.W * f, e.H);
  ctx.strokeStyle = "#fff"; ctx.lineWidth = 2; ctx.strokeRect(e.X, e.Y, e.W, e.H);
  const pct = Math.round(f * 100) + "%";
  ctx.textAlign = "right"; ctx.textBaseline = "bottom";
  fitFont(pct, e.W, Math.min(18, Math.max(10, e.H * 0.5)), "bold");
  outlinedText(pct, e.X + e.W - 3, e.Y + e.H - 2, "#fff");
}
function drawSprite(e) {
  ctx.save();
  ctx.globalAlpha = alphaOf(e.Color);
  roundRect(e.X, e.Y, e.W, e.H, Math.min(e.W, e.H) * 0.15);
  shapeFill(e, 38);
  ctx.lineWidth = 3; ctx.strokeStyle = "rgba(255,255,255,0.55)"; ctx.stroke();
  if (e.Fill < 0.999) drawBar({ ...e, Y: e.Y, H: Math.min(18, e.H / 3) });
  ctx.restore();
}
function worldLabels(els, end) {
  const taken = [];
  for (let j = end - 1; j >= 0; j--) {
    const e = els[j];
    if (e.Kind !== "sprite" && e.Kind !== "area") continue;
    ctx.save();
    ctx.globalAlpha = Math.max(0.35, alphaOf(e.Color));
    label(e, e.H >= 60 ? "bottom" : "middle", taken);
    ctx.restore();
  }
}
function drawImage(e) {
  ctx.save();
  if (e.Blocking) {
    ctx.fillStyle = isWhite(e.Color) ? "rgba(0,0,0,0.45)" : rgba(e.Color);
    ctx.fillRect(e.X, e.Y, e.W, e.H);
    ctx.restore();
    return;
  }
  if (e.Fill < 0.999) { drawBar(e); label(e, e.H > 60 ? "top" : "none"); ctx.restore(); return; }
  ctx.globalAlpha = alphaOf(e.Color);
  roundRect(e.X, e.Y, e.W, e.H, 6);
  shapeFill(e, 52);
  ctx.lineWidth = 2; ctx.strokeStyle = "rgba(0,0,0,0.35)"; ctx.stroke();
  if (e.W >= 60 && e.H >= 30) label(e, "top");
  ctx.restore();
}
function drawButton(e) {
  ctx.save();
  ctx.globalAlpha = e.Interactable ? 1 : 0.55;
  roundRect(e.X, e.Y, e.W, e.H, Math.min(18, e.H / 3));
  ctx.fillStyle = e.Interactable ? "#2f8f4e" : "#666";
  if (!isWhite(e.Color) && e.Interactable) ctx.fillStyle = rgba(e.Color.substr(0, 7) + "FF");
  ctx.fill();
  ctx.lineWidth = 4; ctx.strokeStyle = e.Interactable ? "#e9ffe9" : "#aaa"; ctx.stroke();
  label(e, e.HasText ? "top" : "middle");
  ctx.restore();
}
function drawMask(e) {
  // A mask uncovers what lies under it: drawn as a light window, so a shrinking patience bar shows.
  ctx.save();
  ctx.fillStyle = "rgba(120,255,140,0.45)"; ctx.fillRect(e.X, e.Y, e.W, e.H);
  ctx.lineWidth = 2; ctx.strokeStyle = "rgba(220,255,220,0.9)"; ctx.strokeRect(e.X, e.Y, e.W, e.H);
  ctx.restore();
}
function drawArea(e) {
  ctx.save();
  ctx.setLineDash([10, 6]); ctx.lineWidth = 3; ctx.strokeStyle = "rgba(255,255,160,0.8)";
  roundRect(e.X, e.Y, e.W, e.H, 8); ctx.fillStyle = "rgba(255,255,160,0.08)"; ctx.fill(); ctx.stroke();
  ctx.restore();
}
function drawText(e) {
  const runs = e.Runs && e.Runs.length ? e.Runs : [{ Text: e.Text || "", Color: e.Color }];
  const lines = [[]];
  for (const r of runs) {
    const parts = r.Text.split("\n");
    parts.forEach((p, i) => { if (i > 0) lines.push([]); if (p) lines[lines.length - 1].push({ Text: p, Color: r.Color }); });
  }
  const n = lines.length;
  let size = Math.max(12, Math.min(56, (e.H / n) * 0.8));
  ctx.font = `bold ${size}px sans-serif`;
  let widest = 0;
  for (const l of lines) widest = Math.max(widest, l.reduce((s, r) => s + ctx.measureText(r.Text).width, 0));
  const room = Math.max(e.W, 60);
  if (widest > room) size = Math.max(10, Math.floor(size * room / widest));
  ctx.font = `bold ${size}px sans-serif`;
  ctx.textAlign = "left"; ctx.textBaseline = "middle";
  lines.forEach((l, i) => {
    const total = l.reduce((s, r) => s + ctx.measureText(r.Text).width, 0);
    let x = e.X + (e.W - total) / 2;
    const y = e.Y + e.H / 2 + (i - (n - 1) / 2) * size * 1.15;
    for (const r of l) {
      ctx.save(); ctx.globalAlpha = alphaOf(r.Color);
      outlinedText(r.Text, x, y, rgba(r.Color.substr(0, 7) + "FF"));
      ctx.restore();
      x += ctx.measureText(r.Text).width;
    }
  });
}
function draw() {
  state.pending = false;
  const s = state.snapshot;
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  ctx.fillStyle = "#2b2f3a"; ctx.fillRect(0, 0, W, H);
  if (!s) {
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.font = "bold 48px sans-serif";
    outlinedText(state.connected ? "waiting for the game..." : "connecting to the game...", W / 2, H / 2, "#ddd");
    return;
  }
  const els = s.Elements;
  // World labels go on after every world shape, so a pan's label is not hidden by the food on it.
  let worldEnd = 0;
  while (worldEnd < els.length && els[worldEnd].Layer === 0) worldEnd++;
  for (let i = 0; i < els.length; i++) {
    const e = els[i];
    if (i === worldEnd) worldLabels(els, worldEnd);
    if (e.Kind === "button") e.HasText = els.some((t, j) => j > i && t.Kind === "text" && t.X >= e.X - 1 && t.Y >= e.Y - 1 && t.X + t.W <= e.X + e.W + 1 && t.Y + t.H <= e.Y + e.H + 1);
    switch (e.Kind) {
      case "sprite": drawSprite(e); break;
      case "image": drawImage(e); break;
      case "button": drawButton(e); break;
      case "text": drawText(e); break;
      case "area": drawArea(e); break;
      case "mask": drawMask(e); break;
    }
  }
  if (worldEnd === els.length) worldLabels(els, worldEnd);
  const hud = `${s.Scene || "(no scene)"}  frame ${s.Frame}${s.Paused ? "  PAUSED" : ""}${state.connected ? "" : "  (disconnected)"}`;
  ctx.font = "16px monospace"; ctx.textAlign = "left"; ctx.textBaseline = "bottom";
  ctx.fillStyle = "rgba(0,0,0,0.5)"; ctx.fillRect(0, H - 26, ctx.measureText(hud).width + 16, 26);
  ctx.fillStyle = "#fff"; ctx.fillText(hud, 8, H - 5);
  canvas.dataset.scene = s.Scene; canvas.dataset.frame = String(s.Frame);
  state.draws++;
}
function schedule() { if (!state.pending) { state.pending = true; requestAnimationFrame(draw); } }

function connect() {
  const events = new EventSource("events");
  events.onopen = () => { state.connected = true; schedule(); };
  events.onmessage = m => { state.snapshot = JSON.parse(m.data); state.connected = true; schedule(); };
  events.onerror = () => { state.connected = false; schedule(); };
}

// One input in flight at a time, so a press always reaches the game before its release.
let sending = Promise.resolve();
function send(kind, x, y) {
  let url = "input?kind=" + kind;
  if (x !== undefined) url += "&x=" + x.toFixed(1) + "&y=" + y.toFixed(1);
  sending = sending.then(() => fetch(url, { method: "POST", keepalive: true, headers: { "X-TambleChef-View": "1" } })).catch(() => {});
}
function point(ev) {
  const r = canvas.getBoundingClientRect();
  const x = Math.min(W, Math.max(0, (ev.clientX - r.left) * W / r.width));
  const y = Math.min(H, Math.max(0, (ev.clientY - r.top) * H / r.height));
  return [x, y];
}
canvas.addEventListener("pointerdown", ev => { ev.preventDefault(); canvas.setPointerCapture(ev.pointerId); const [x, y] = point(ev); send("press", x, y); });
canvas.addEventListener("pointerup", ev => { ev.preventDefault(); const [x, y] = point(ev); send("release", x, y); });
canvas.addEventListener("contextmenu", ev => ev.preventDefault());
window.addEventListener("keyup", ev => { if (ev.key === "Escape") { ev.preventDefault(); send("back"); } });
document.addEventListener("visibilitychange", () => send(document.hidden ? "pause" : "resume"));

schedule();
connect();
</script>
</body>
</html>
""";
}
