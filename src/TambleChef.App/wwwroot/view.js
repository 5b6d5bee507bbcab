// The player's page: draws the game's screen from the changes the game streams, with pictures for its
// sprites, and sends presses, drags, releases, typing, the back key and the page's visibility back.
import { zzfx, ZZFX } from "./vendor/zzfx/ZzFX.js";

const W = 1920, H = 1080;
// The game's own fonts (fonts/fonts.css), so every language draws the same on every machine. Latin, Cyrillic and
// Vietnamese come from Noto Sans; a text with kana takes the Japanese face first, one with hangul the Korean one,
// other Han text the Chinese one.
const FONTS = "'Noto Sans', 'Noto Sans SC', 'Noto Sans JP', 'Noto Sans KR', sans-serif";
const FONTS_JA = "'Noto Sans', 'Noto Sans JP', 'Noto Sans SC', 'Noto Sans KR', sans-serif";
const FONTS_KO = "'Noto Sans', 'Noto Sans KR', 'Noto Sans JP', 'Noto Sans SC', sans-serif";
const KANA = /[\u3040-\u30ff\u31f0-\u31ff]/, HANGUL = /[\u1100-\u11ff\u3130-\u318f\uac00-\ud7af]/;
function fontsFor(text) { return KANA.test(text) ? FONTS_JA : HANGUL.test(text) ? FONTS_KO : FONTS; }
// A canvas draws with a web font only once it has loaded: each new text asks for the pieces it needs, and the
// frame is drawn again when they arrive.
const fontAsked = new Set();
function askFonts(font, text) {
  if (!document.fonts || fontAsked.has(text)) return;
  if (fontAsked.size > 5000) fontAsked.clear();
  fontAsked.add(text);
  document.fonts.load(font, text).then(faces => { if (faces.length) schedule(); }, () => {});
}
const canvas = document.getElementById("view");
const ctx = canvas.getContext("2d");

// The test surface: the whole snapshot as last drawn, and the page's own figures.
const state = {
  snapshot: null, connected: false, pending: false, draws: 0,
  pictures: {}, picturesLoading: 0, drawMs: [], lastDrawMs: 0, bytes: 0, messages: 0,
  sounds: { played: [], music: "", enabled: false },
};
window.tambleView = state;
// How the page fits a text's words to its box: the size drawn and the lines, for the browser tests.
state.fit = e => { const f = fitText(e); return { size: f.size, lines: f.lines.map(l => l.map(r => r.Text).join("")) }; };

// ---- pictures ----
const images = new Map();
function picture(file) {
  let entry = images.get(file);
  if (!entry) {
    entry = { ready: false, bitmap: null };
    images.set(file, entry);
    const img = new Image();
    state.picturesLoading++;
    img.onload = () => {
      // Rasterized once, so each frame copies pixels instead of drawing vectors.
      const c = document.createElement("canvas");
      c.width = c.height = 144;
      c.getContext("2d").drawImage(img, 0, 0, 144, 144);
      entry.bitmap = c; entry.ready = true; state.picturesLoading--; schedule();
    };
    img.onerror = () => { state.picturesLoading--; };
    img.src = "pictures/" + file + ".svg";
  }
  return entry.ready ? entry.bitmap : null;
}

// ---- the stream ----
const derivedRuns = [];
// The whole rectangle of an element a scroll window cuts, sent as [x, y, w, h].
function wholeBox(u) { return u ? { X: u[0], Y: u[1], W: u[2], H: u[3] } : null; }
function applyMessage(m) {
  const prev = state.snapshot;
  const s = prev
    ? { Frame: m.f, Scene: prev.Scene, Width: W, Height: H, Paused: prev.Paused, Elements: prev.Elements.slice(), Music: prev.Music, Effects: [] }
    : { Frame: m.f, Scene: "", Width: W, Height: H, Paused: false, Elements: [], Music: "", Effects: [] };
  if (m.s !== undefined) s.Scene = m.s;
  if (m.p !== undefined) s.Paused = m.p;
  if (m.m !== undefined) s.Music = m.m;
  if (m.n !== undefined) { s.Elements.length = m.n; derivedRuns.length = m.n; }
  if (m.g) Object.assign(state.pictures, m.g);
  if (m.c) {
    for (const [i, f] of m.c) {
      let e;
      if (f.k !== undefined) {
        e = { Kind: f.k, Name: f.n, Label: f.l, X: f.x, Y: f.y, W: f.w, H: f.h, Color: f.c, Fill: f.f, Text: f.t, Runs: [], Interactable: f.i, Layer: f.y0, Blocking: f.b, Whole: wholeBox(f.u) };
      } else {
        e = { ...s.Elements[i] };
        if (f.l !== undefined) e.Label = f.l;
        if (f.x !== undefined) e.X = f.x;
        if (f.y !== undefined) e.Y = f.y;
        if (f.w !== undefined) e.W = f.w;
        if (f.h !== undefined) e.H = f.h;
        if (f.c !== undefined) e.Color = f.c;
        if (f.f !== undefined) e.Fill = f.f;
        if (f.t !== undefined) e.Text = f.t;
        if (f.i !== undefined) e.Interactable = f.i;
        if (f.y0 !== undefined) e.Layer = f.y0;
        if (f.b !== undefined) e.Blocking = f.b;
        if (f.u !== undefined) e.Whole = wholeBox(f.u);
      }
      if (f.t !== undefined || (f.c !== undefined && derivedRuns[i])) {
        if (f.r) { e.Runs = f.r.map(([t, c]) => ({ Text: t, Color: c })); derivedRuns[i] = false; }
        else if (f.t !== undefined || derivedRuns[i]) {
          e.Runs = e.Text === null || e.Text === "" ? [] : [{ Text: e.Text, Color: e.Color }];
          derivedRuns[i] = e.Runs.length > 0;
        }
      }
      s.Elements[i] = e;
    }
  }
  if (m.e) { s.Effects = m.e; for (const clip of m.e) playEffect(clip); }
  state.snapshot = s;
  setMusic(s.Paused ? "" : s.Music);
  schedule();
}

function connect() {
  const events = new EventSource("events");
  events.onopen = () => { state.connected = true; schedule(); };
  events.onmessage = m => { state.bytes += m.data.length; state.messages++; state.connected = true; applyMessage(JSON.parse(m.data)); };
  events.onerror = () => {
    // A new stream starts from a whole screen again.
    state.connected = false; state.snapshot = null; derivedRuns.length = 0; schedule();
    // A dropped stream is retried by the browser; a refused one (the server is full) is closed for good, so try again here.
    if (events.readyState === EventSource.CLOSED) setTimeout(connect, 2000);
  };
}

// ---- sound ----
let sounds = null;
fetch("sounds.json").then(r => r.json()).then(t => { sounds = t; }).catch(() => {});
function matches(pattern, name) {
  const star = pattern.indexOf("*");
  if (star < 0) return pattern === name;
  const head = pattern.slice(0, star), tail = pattern.slice(star + 1);
  return name.length >= head.length + tail.length && name.startsWith(head) && name.endsWith(tail);
}
function row(list, clip) { return sounds ? (sounds[list] || []).find(r => matches(r.match, clip)) : undefined; }
function playEffect(clip) {
  state.sounds.played.push(clip);
  if (state.sounds.played.length > 50) state.sounds.played.shift();
  const r = row("effects", clip);
  if (!r || !state.sounds.enabled) return;
  try { zzfx(...r.zzfx); } catch { /* audio may be unavailable */ }
}
let musicTimer = 0, musicStep = 0;
function setMusic(clip) {
  if (state.sounds.music === clip) return;
  state.sounds.music = clip;
  clearInterval(musicTimer); musicTimer = 0; musicStep = 0;
  const r = clip ? row("music", clip) : undefined;
  if (!r) return;
  musicTimer = setInterval(() => {
    if (!state.sounds.enabled || document.hidden) return;
    const p = r.zzfx.slice();
    p[2] = p[2] * Math.pow(2, r.notes[musicStep++ % r.notes.length] / 12);
    try { zzfx(...p); } catch { /* audio may be unavailable */ }
  }, r.beat * 1000);
}
function enableAudio() {
  if (state.sounds.enabled) return;
  state.sounds.enabled = true;
  try { ZZFX.audioContext.resume(); } catch { /* no audio device */ }
}

// ---- drawing helpers ----
function alphaOf(hex) { return hex && hex.length >= 9 ? parseInt(hex.substr(7, 2), 16) / 255 : 1; }
function rgb(hex) { return hex ? "#" + hex.substr(1, 6) : "#ffffff"; }
function isWhite(hex) { return !hex || hex.toUpperCase().startsWith("#FFFFFF"); }
function darkTint(hex) {
  if (isWhite(hex)) return false;
  const r = parseInt(hex.substr(1, 2), 16), g = parseInt(hex.substr(3, 2), 16), b = parseInt(hex.substr(5, 2), 16);
  return (r + g + b) / 765 < 0.8;
}
function roundRect(x, y, w, h, r) {
  r = Math.max(0, Math.min(r, w / 2, h / 2));
  ctx.beginPath();
  ctx.roundRect ? ctx.roundRect(x, y, w, h, r) : ctx.rect(x, y, w, h);
}
function choiceOf(e) { return state.pictures[e.Label]; }
function hasTextInside(els, i, e) {
  for (let j = i + 1; j < els.length && j < i + 6; j++) {
    const t = els[j];
    if (t.Kind === "text" && t.Text && t.X >= e.X - 2 && t.Y >= e.Y - 2 && t.X + t.W <= e.X + e.W + 2 && t.Y + t.H <= e.Y + e.H + 2) return true;
  }
  return false;
}

function drawLayers(e, files, alpha) {
  const size = Math.min(e.W, e.H) * 0.94;
  if (size < 2) return true;
  const x = e.X + (e.W - size) / 2, y = e.Y + (e.H - size) / 2;
  const base = picture(files[0]);
  if (!base) return false;
  ctx.globalAlpha = alpha;
  ctx.drawImage(base, x, y, size, size);
  // Toppings and moods sit small over the base's lower right, the first nearest the corner.
  const small = size * 0.46;
  for (let k = 1; k < files.length; k++) {
    const p = picture(files[k]);
    if (!p) continue;
    ctx.drawImage(p, x + size - small - (k - 1) * small * 0.7, y + size - small, small, small);
  }
  ctx.globalAlpha = 1;
  return true;
}

function neutral(e) {
  // No picture stands for this sprite yet: a quiet shape, never its name.
  ctx.globalAlpha = 0.55 * alphaOf(e.Color);
  roundRect(e.X, e.Y, e.W, e.H, Math.min(e.W, e.H) * 0.18);
  ctx.fillStyle = isWhite(e.Color) ? "#8d99ae" : rgb(e.Color); ctx.fill();
  ctx.lineWidth = 2; ctx.strokeStyle = "rgba(255,255,255,0.5)"; ctx.stroke();
  ctx.globalAlpha = 1;
}

// A bar of the picture table lies flat: one scaled by its width to less than its height is still a short flat
// bar, never stood on its end, and with no width it draws nothing. Only a tall fill with no picture stands up.
function bar(e, fill, color, thick, upright) {
  if (e.W <= 0 || e.H <= 0) return;
  const bw = upright ? Math.max(12, e.W * 0.3) : e.W, bh = upright ? e.H : thick || Math.max(12, Math.min(e.H, 26));
  const bx = e.X + (e.W - bw) / 2, by = e.Y + (e.H - bh) / 2;
  roundRect(bx, by, bw, bh, 8); ctx.fillStyle = "rgba(0,0,0,0.55)"; ctx.fill();
  const f = Math.max(0, Math.min(1, fill));
  if (f > 0) {
    ctx.fillStyle = color || `hsl(${Math.round(120 * f)}, 80%, 48%)`;
    if (upright) roundRect(bx, by + bh * (1 - f), bw, bh * f, 8); else roundRect(bx, by, bw * f, bh, 8);
    ctx.fill();
  }
  roundRect(bx, by, bw, bh, 8); ctx.lineWidth = 2; ctx.strokeStyle = "#fff"; ctx.stroke();
}

function ring(e) {
  const r = Math.min(e.W, e.H) * 0.42, cx = e.X + e.W / 2, cy = e.Y + e.H / 2;
  const burn = e.Label.includes("Burn"), alert = e.Label.includes("Alert");
  ctx.lineWidth = Math.max(6, r * 0.28);
  ctx.strokeStyle = "rgba(0,0,0,0.45)";
  ctx.beginPath(); ctx.arc(cx, cy, r, 0, Math.PI * 2); ctx.stroke();
  ctx.strokeStyle = alert ? "#ff3b30" : burn ? "#ff9500" : "#4cd964";
  ctx.beginPath(); ctx.arc(cx, cy, r, -Math.PI / 2, -Math.PI / 2 + Math.PI * 2 * Math.max(0, Math.min(1, e.Fill))); ctx.stroke();
}

function shape(e, kind, els, i) {
  const a = alphaOf(e.Color);
  switch (kind) {
    case "none": return;
    case "panel":
      ctx.globalAlpha = a;
      roundRect(e.X, e.Y, e.W, e.H, 28); ctx.fillStyle = "#fff4dc"; ctx.fill();
      ctx.lineWidth = 6; ctx.strokeStyle = "#c7864a"; ctx.stroke();
      ctx.globalAlpha = 1; return;
    case "button": {
      ctx.globalAlpha = e.Interactable === false ? 0.55 : a;
      roundRect(e.X, e.Y, e.W, e.H, Math.min(22, e.H / 3));
      const g = ctx.createLinearGradient(0, e.Y, 0, e.Y + e.H);
      const red = e.Label.includes("red") || e.Label.includes("quit"), blue = e.Label.includes("blue"), grey = e.Label.includes("grey") || e.Label.includes("off");
      g.addColorStop(0, grey ? "#b0b0b0" : red ? "#ff6b5e" : blue ? "#5aa9ff" : "#5fd37a");
      g.addColorStop(1, grey ? "#7a7a7a" : red ? "#c9372b" : blue ? "#2a6fd0" : "#2e9a4a");
      ctx.fillStyle = g; ctx.fill();
      ctx.lineWidth = 4; ctx.strokeStyle = "rgba(255,255,255,0.85)"; ctx.stroke();
      ctx.globalAlpha = 1; return;
    }
    case "dim": {
      // Translucent, with holes where the tutorial highlights something; dark enough that white words over a
      // pop-up's light panel under it still read.
      ctx.fillStyle = isWhite(e.Color) ? "rgba(0,0,0,0.6)" : `rgba(0,0,0,${Math.min(0.6, a)})`;
      ctx.beginPath(); ctx.rect(e.X, e.Y, e.W, e.H);
      // A cut-out drawn as its picture and as its mask is one hole: twice over, even-odd would fill it again.
      const holes = new Set();
      for (let j = i + 1; j < els.length; j++) {
        const m = els[j];
        if (m.Kind === "mask" || m.Label === "tutorial_mask" || m.Label === "focus_frame") {
          const key = `${Math.round(m.X)},${Math.round(m.Y)},${Math.round(m.W)},${Math.round(m.H)}`;
          if (holes.has(key)) continue;
          holes.add(key);
          const r = Math.max(m.W, m.H) / 2 + 8;
          ctx.moveTo(m.X + m.W / 2 + r, m.Y + m.H / 2);
          ctx.arc(m.X + m.W / 2, m.Y + m.H / 2, r, 0, Math.PI * 2, true);
        }
      }
      ctx.fill("evenodd");
      return;
    }
    case "mask":
      ctx.lineWidth = 6; ctx.strokeStyle = "rgba(255,230,120,0.95)";
      ctx.beginPath(); ctx.arc(e.X + e.W / 2, e.Y + e.H / 2, Math.max(e.W, e.H) / 2 + 8, 0, Math.PI * 2); ctx.stroke();
      return;
    case "ring": ring(e); return;
    case "bar": {
      const color = e.Label.includes("plenty") ? "#4cd964" : e.Label.includes("half") ? "#ffcc00" : e.Label.includes("little") ? "#ff3b30" : null;
      // A patience bar's box thins as it runs down; it is drawn at its fill instead, at one thickness.
      bar(e, e.Fill, color, color ? Math.max(20, Math.min(e.H, 26)) : 0); return;
    }
    case "frame":
      ctx.globalAlpha = a; roundRect(e.X, e.Y, e.W, e.H, 18);
      ctx.lineWidth = 6; ctx.strokeStyle = "#ffd54a"; ctx.stroke(); ctx.globalAlpha = 1; return;
    case "badge":
      ctx.fillStyle = "#ff3b30"; ctx.beginPath();
      ctx.arc(e.X + e.W / 2, e.Y + e.H / 2, Math.min(e.W, e.H) / 2, 0, Math.PI * 2); ctx.fill(); return;
    case "dot":
      ctx.globalAlpha = a; ctx.fillStyle = isWhite(e.Color) ? "#ffffff" : rgb(e.Color); ctx.beginPath();
      ctx.arc(e.X + e.W / 2, e.Y + e.H / 2, Math.min(e.W, e.H) / 3, 0, Math.PI * 2); ctx.fill(); ctx.globalAlpha = 1; return;
    case "background": {
      const g = ctx.createLinearGradient(0, e.Y, 0, e.Y + e.H);
      const zones = e.Label.startsWith("zones"), login = e.Label.startsWith("login");
      g.addColorStop(0, zones ? "#4fb3e8" : login ? "#ffb36b" : "#8fd3ff");
      g.addColorStop(1, zones ? "#1f6fa8" : login ? "#e0673a" : "#7ccf73");
      ctx.fillStyle = g; ctx.fillRect(e.X, e.Y, e.W, e.H); return;
    }
    case "switch": {
      const on = e.Label.endsWith("on");
      roundRect(e.X, e.Y, e.W, e.H, e.H / 2); ctx.fillStyle = on ? "#4cd964" : "#8e8e93"; ctx.fill();
      const r = e.H / 2 - 4;
      ctx.fillStyle = "#fff"; ctx.beginPath(); ctx.arc(on ? e.X + e.W - r - 4 : e.X + r + 4, e.Y + e.H / 2, r, 0, Math.PI * 2); ctx.fill(); return;
    }
    case "plate":
      ctx.globalAlpha = a; roundRect(e.X, e.Y, e.W, e.H, Math.min(24, e.H / 2)); ctx.fillStyle = "#151515"; ctx.fill(); ctx.globalAlpha = 1; return;
    case "toggle":
      roundRect(e.X, e.Y, e.W, e.H, 10); ctx.lineWidth = 4; ctx.strokeStyle = "#c7864a"; ctx.stroke(); return;
    default: neutral(e);
  }
}

function drawVisual(e, els, i) {
  const choice = choiceOf(e);
  if (e.Kind === "button" && !e.Blocking) {
    // A tap-anywhere catcher (tutorial steps) draws nothing over the kitchen.
    if (!choice && e.W * e.H > W * H * 0.5) return;
    const text = hasTextInside(els, i, e);
    if (choice && choice.s === "button" || text) {
      shape(e, "button", els, i);
      // A card-like button with words: the picture above, the words over its lower part. Wide ones say it in words.
      if (choice && choice.p.length && e.H >= e.W * 0.8) {
        const size = Math.min(e.W * 0.8, e.H * 0.62);
        drawLayers({ X: e.X + (e.W - size) / 2, Y: e.Y + e.H * 0.06, W: size, H: size }, choice.p, e.Interactable === false ? 0.5 : 0.95);
      }
      return;
    }
    if (choice && choice.p.length) {
      // An icon button: the icon on a round plate.
      const r = Math.min(e.W, e.H) / 2;
      ctx.globalAlpha = e.Interactable === false ? 0.5 : 1;
      ctx.fillStyle = "rgba(255,250,235,0.92)"; ctx.beginPath(); ctx.arc(e.X + e.W / 2, e.Y + e.H / 2, r, 0, Math.PI * 2); ctx.fill();
      ctx.lineWidth = 4; ctx.strokeStyle = "#c7864a"; ctx.stroke();
      const inner = { X: e.X + e.W * 0.17, Y: e.Y + e.H * 0.17, W: e.W * 0.66, H: e.H * 0.66 };
      drawLayers(inner, choice.p, e.Interactable === false ? 0.5 : 1);
      ctx.globalAlpha = 1;
      return;
    }
    if (choice && choice.s) { shape(e, choice.s, els, i); return; }
    // A tap area that draws nothing of its own.
    if (e.W >= W - 2 || e.H >= H - 2) return;
    ctx.globalAlpha = 0.25; roundRect(e.X, e.Y, e.W, e.H, 14); ctx.fillStyle = "#ffffff"; ctx.fill(); ctx.globalAlpha = 1;
    return;
  }
  if (e.Kind === "image" && e.Blocking && (!choice || choice.s === "dim" || !choice.p.length && !choice.s)) {
    shape(e, "dim", els, i); return;
  }
  if (choice === undefined || choice === null) {
    if (e.Fill < 0.999) { bar(e, e.Fill, null, 0, e.H > e.W); return; }
    if (e.Label === e.Name && e.Kind === "image") return; // an image with no sprite is a layout box
    neutral(e); return;
  }
  if (choice.p.length) {
    if (e.Name.startsWith("Product") || e.Label.startsWith("food_") && e.Layer === 0 && e.Y < 520) {
      // An order: the dish in a speech bubble.
      ctx.fillStyle = "rgba(255,255,255,0.92)"; ctx.beginPath();
      ctx.arc(e.X + e.W / 2, e.Y + e.H / 2, Math.min(e.W, e.H) * 0.55, 0, Math.PI * 2); ctx.fill();
    }
    let alpha = alphaOf(e.Color) * (choice.a === undefined ? 1 : choice.a);
    if (darkTint(e.Color)) alpha *= 0.55;
    if (!drawLayers(e, choice.p, alpha)) neutral(e);
    if (e.Fill < 0.999 && e.Kind === "image") bar({ ...e, Y: e.Y + e.H - 16, H: 16 }, e.Fill);
    return;
  }
  if (choice.s) shape(e, choice.s, els, i);
}

// Words are never shrunk below this to fit their box's width: a long line is broken over more lines first.
const WORD_FLOOR = 32;
// Where a line may break: at its spaces, and between two Han, kana or hangul characters of a run longer than a
// label's word (a short word such as "イベント" stays whole).
const WIDE = /[\u1100-\u11ff\u2e80-\uffef]/;
const WIDE_WORD = 10;
function breakable(text) {
  const pieces = [];
  for (const word of text.split(/(?<= )/)) {
    if (!WIDE.test(word) || [...word].length <= WIDE_WORD) { pieces.push(word); continue; }
    for (const c of word) pieces.push(c);
  }
  return pieces;
}
function lineWidth(l) { return l.reduce((s, r) => s + ctx.measureText(r.Text).width, 0); }
// Each line's runs broken into lines no wider than room at the current font; a piece wider than room stands alone.
function wrapLines(lines, room) {
  const out = [];
  for (const l of lines) {
    let line = [], width = 0;
    for (const r of l) {
      for (const piece of breakable(r.Text)) {
        const w = ctx.measureText(piece).width;
        if (line.length && width + ctx.measureText(piece.trimEnd()).width > room && piece.trim()) {
          const last = line[line.length - 1];
          last.Text = last.Text.replace(/ +$/, "");
          out.push(line); line = []; width = 0;
        }
        const last = line[line.length - 1];
        if (last && last.Color === r.Color) last.Text += piece; else line.push({ Text: piece, Color: r.Color });
        width += w;
      }
    }
    out.push(line);
  }
  return out;
}
function fitText(e) {
  const runs = e.Runs && e.Runs.length ? e.Runs : [{ Text: e.Text || "", Color: e.Color }];
  let lines = [[]];
  for (const r of runs) {
    const parts = r.Text.split("\n");
    parts.forEach((p, k) => { if (k > 0) lines.push([]); if (p) lines[lines.length - 1].push({ Text: p, Color: r.Color }); });
  }
  const n = lines.length;
  // As large as the box allows, shrunk until every line fits its width.
  let size = Math.max(8, Math.min(64, (e.H / n) * 0.78));
  const fonts = fontsFor(e.Text || "");
  ctx.font = `bold ${size}px ${fonts}`;
  askFonts(`bold 32px ${fonts}`, e.Text || "");
  let widest = 0;
  for (const l of lines) widest = Math.max(widest, lineWidth(l));
  const room = Math.max(8, e.W - 4);
  if (widest > room) size = Math.max(6, Math.floor(size * room / widest));
  // Shrunk below the floor: more lines of larger words, when the box is tall enough for them. The lines are
  // evened out, so k lines each hold about a k-th of the words.
  for (let k = n + 1; size < WORD_FLOOR && (e.H / k) * 0.78 > size; k++) {
    const tall = Math.min(64, (e.H / k) * 0.78);
    ctx.font = `bold ${tall}px ${fonts}`;
    let limit = Math.max(...lines.map(lineWidth)) * n / k, wrapped = wrapLines(lines, limit);
    for (let tries = 0; wrapped.length > k && tries < 40; tries++) wrapped = wrapLines(lines, limit *= 1.05);
    if (wrapped.length > k) continue;
    let w = 0;
    for (const l of wrapped) w = Math.max(w, lineWidth(l));
    const fitted = w > room ? Math.floor(tall * room / w) : tall;
    if (fitted > size) { size = fitted; lines = wrapped; }
  }
  ctx.font = `bold ${size}px ${fonts}`;
  return { lines, size };
}
function drawText(e) {
  if (!e.Text) return;
  const { lines, size } = fitText(e);
  const n = lines.length;
  ctx.textAlign = "left"; ctx.textBaseline = "middle"; ctx.lineJoin = "round";
  lines.forEach((l, k) => {
    const total = l.reduce((s, r) => s + ctx.measureText(r.Text).width, 0);
    let x = e.X + (e.W - total) / 2;
    const y = e.Y + e.H / 2 + (k - (n - 1) / 2) * size * 1.12;
    for (const r of l) {
      ctx.globalAlpha = alphaOf(r.Color);
      // Light words get a dark edge and dark words a light one, so either reads on what is behind.
      ctx.lineWidth = Math.max(2, size / 8); ctx.strokeStyle = darkTint(r.Color) ? "rgba(255,250,240,0.6)" : "rgba(40,25,10,0.85)"; ctx.strokeText(r.Text, x, y);
      ctx.fillStyle = rgb(r.Color); ctx.fillText(r.Text, x, y);
      x += ctx.measureText(r.Text).width;
    }
  });
  ctx.globalAlpha = 1;
}

// A text field: a white box with its text from the left; the one that holds the keyboard has a blue ring and a caret.
let caretOn = true, caretTimer = 0;
function drawField(e) {
  const focused = e.Kind === "input-focused";
  ctx.globalAlpha = e.Interactable === false ? 0.6 : 1;
  roundRect(e.X, e.Y, e.W, e.H, Math.min(16, e.H / 4));
  ctx.fillStyle = "#ffffff"; ctx.fill();
  ctx.lineWidth = focused ? 6 : 3; ctx.strokeStyle = focused ? "#2a7de1" : "#c7864a"; ctx.stroke();
  const pad = Math.max(10, e.H * 0.18), size = Math.max(10, Math.min(56, e.H * 0.5));
  ctx.save();
  ctx.beginPath(); ctx.rect(e.X + pad / 2, e.Y, e.W - pad, e.H); ctx.clip();
  const text = e.Text || "", fonts = fontsFor(text);
  ctx.font = `bold ${size}px ${fonts}`; ctx.textAlign = "left"; ctx.textBaseline = "middle";
  askFonts(`bold 32px ${fonts}`, text);
  const width = ctx.measureText(text).width, room = e.W - 2 * pad;
  // A long text shows its end, where the typing is.
  const x = width > room ? e.X + e.W - pad - width : e.X + pad, y = e.Y + e.H / 2;
  ctx.fillStyle = "#2b2118"; ctx.fillText(text, x, y);
  if (focused && caretOn) { ctx.fillStyle = "#2a7de1"; ctx.fillRect(x + width + 3, y - size * 0.6, Math.max(3, size / 12), size * 1.2); }
  ctx.restore();
  ctx.globalAlpha = 1;
}
function hasFocusedField(s) { return !!s && s.Elements.some(e => e && e.Kind === "input-focused"); }
function blinkCaret(s) {
  const want = hasFocusedField(s);
  if (want && !caretTimer) caretTimer = setInterval(() => { caretOn = !caretOn; schedule(); }, 530);
  else if (!want && caretTimer) { clearInterval(caretTimer); caretTimer = 0; caretOn = true; }
}

// The restaurant behind the level: wall, counter and kitchen floor, painted once.
let kitchen = null;
function kitchenBackdrop() {
  if (kitchen) return kitchen;
  kitchen = document.createElement("canvas");
  kitchen.width = W; kitchen.height = H;
  const k = kitchen.getContext("2d");
  const wall = k.createLinearGradient(0, 0, 0, 440);
  wall.addColorStop(0, "#ffe8c2"); wall.addColorStop(1, "#f7cf94");
  k.fillStyle = wall; k.fillRect(0, 0, W, 440);
  k.fillStyle = "rgba(255,255,255,0.25)";
  for (let x = 0; x < W; x += 96) k.fillRect(x, 0, 48, 440);
  k.fillStyle = "#a8683a"; k.fillRect(0, 440, W, 80);
  k.fillStyle = "#c98d55"; k.fillRect(0, 440, W, 14);
  k.fillStyle = "#efe2cc"; k.fillRect(0, 520, W, H - 520);
  k.strokeStyle = "rgba(150,120,90,0.18)"; k.lineWidth = 2;
  for (let x = 0; x <= W; x += 120) { k.beginPath(); k.moveTo(x, 520); k.lineTo(x, H); k.stroke(); }
  for (let y = 520; y <= H; y += 120) { k.beginPath(); k.moveTo(0, y); k.lineTo(W, y); k.stroke(); }
  return kitchen;
}

function draw() {
  state.pending = false;
  const started = performance.now();
  const s = state.snapshot;
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  if (s && s.Scene.startsWith("Restaurant")) ctx.drawImage(kitchenBackdrop(), 0, 0);
  else { ctx.fillStyle = "#f3d9a4"; ctx.fillRect(0, 0, W, H); }
  if (!s) {
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.font = `bold 48px ${FONTS}`; ctx.fillStyle = "#5a3b1a";
    ctx.fillText(state.connected ? "Getting the kitchen ready..." : "Connecting to the game...", W / 2, H / 2);
    return;
  }
  const els = s.Elements;
  for (let i = 0; i < els.length; i++) {
    const shown = els[i];
    if (!shown) continue;
    // An element a scroll window cuts: drawn whole, clipped to the part shown.
    const e = shown.Whole ? { ...shown, ...shown.Whole } : shown;
    if (shown.Whole) { ctx.save(); ctx.beginPath(); ctx.rect(shown.X, shown.Y, shown.W, shown.H); ctx.clip(); }
    if (e.Kind === "text") drawText(e);
    else if (e.Kind === "input" || e.Kind === "input-focused") drawField(e);
    else if (e.Kind === "area") {
      // A tap area the player can find, without a caption.
      ctx.globalAlpha = 0.22; roundRect(e.X, e.Y, e.W, e.H, 14); ctx.fillStyle = "#ffffff"; ctx.fill(); ctx.globalAlpha = 1;
    } else if (e.Kind === "mask") shape(e, "mask", els, i);
    else drawVisual(e, els, i);
    if (shown.Whole) ctx.restore();
  }
  if (!state.connected) {
    ctx.font = `bold 22px ${FONTS}`; ctx.textAlign = "left"; ctx.textBaseline = "bottom";
    ctx.fillStyle = "rgba(0,0,0,0.5)"; ctx.fillRect(0, H - 34, 220, 34);
    ctx.fillStyle = "#fff"; ctx.fillText("Reconnecting...", 10, H - 6);
  }
  blinkCaret(s);
  canvas.dataset.scene = s.Scene; canvas.dataset.frame = String(s.Frame);
  state.draws++;
  state.lastDrawMs = performance.now() - started;
  state.drawMs.push(state.lastDrawMs);
  if (state.drawMs.length > 240) state.drawMs.shift();
}
function schedule() { if (!state.pending) { state.pending = true; requestAnimationFrame(draw); } }

// ---- input ----
// One input in flight at a time, so a press always reaches the game before its moves and release.
let sending = Promise.resolve();
let moveQueued = null;
function post(kind, x, y, text) {
  let url = "input?kind=" + kind;
  if (x !== undefined) url += "&x=" + x.toFixed(1) + "&y=" + y.toFixed(1);
  if (text !== undefined) url += "&text=" + encodeURIComponent(text);
  return fetch(url, { method: "POST", keepalive: true, headers: { "X-TambleChef-View": "1" } }).catch(() => {});
}
function send(kind, x, y) { sending = sending.then(() => post(kind, x, y)); }
function point(ev) {
  const r = canvas.getBoundingClientRect();
  const x = Math.min(W, Math.max(0, (ev.clientX - r.left) * W / r.width));
  const y = Math.min(H, Math.max(0, (ev.clientY - r.top) * H / r.height));
  return [x, y];
}
let pressed = false;
canvas.addEventListener("pointerdown", ev => {
  ev.preventDefault(); enableAudio(); pressed = true;
  canvas.setPointerCapture(ev.pointerId); const [x, y] = point(ev); send("press", x, y);
});
canvas.addEventListener("pointermove", ev => {
  if (!pressed) return;
  // Moves are folded: the latest one goes when the previous input has gone.
  const [x, y] = point(ev);
  const first = moveQueued === null;
  moveQueued = [x, y];
  if (first) sending = sending.then(() => { const [mx, my] = moveQueued; moveQueued = null; return post("move", mx, my); });
});
canvas.addEventListener("pointerup", ev => { ev.preventDefault(); pressed = false; const [x, y] = point(ev); send("release", x, y); });
canvas.addEventListener("pointercancel", ev => { pressed = false; const [x, y] = point(ev); send("release", x, y); });
canvas.addEventListener("contextmenu", ev => ev.preventDefault());
// Typing goes to the game, which hands it to the field that holds the keyboard (or drops it). Keys pressed while
// an earlier input is on its way are folded into one text; a paste goes in pieces the server takes.
const TEXT_PIECE = 200, PASTE_MAX = 1000; // UTF-16 units a piece holds (the server takes 256), characters a paste keeps
const textPieces = []; // texts waiting to go, in order; only the last one still takes keys
function typeText(text) {
  for (const c of Array.from(text).slice(0, PASTE_MAX)) {
    let last = textPieces[textPieces.length - 1];
    if (!last || !last.open || last.t.length + c.length > TEXT_PIECE) {
      const piece = { t: "", open: true };
      textPieces.push(piece);
      sending = sending.then(() => { piece.open = false; textPieces.splice(textPieces.indexOf(piece), 1); return post("text", undefined, undefined, piece.t); });
      last = piece;
    }
    last.t += c;
  }
}
function sendKey(kind) { for (const p of textPieces) p.open = false; send(kind); }
window.addEventListener("keydown", ev => {
  enableAudio();
  if (ev.isComposing || ev.ctrlKey || ev.metaKey || ev.altKey) return; // shortcuts; Ctrl+V comes as a paste
  if (ev.key === "Backspace") { ev.preventDefault(); sendKey("backspace"); }
  else if (ev.key === "Enter") { ev.preventDefault(); sendKey("enter"); }
  else if (Array.from(ev.key).length === 1) { ev.preventDefault(); typeText(ev.key); }
});
window.addEventListener("paste", ev => {
  const text = ev.clipboardData ? ev.clipboardData.getData("text") : "";
  if (!text) return;
  ev.preventDefault(); typeText(text);
});
window.addEventListener("keyup", ev => { if (ev.key === "Escape") { ev.preventDefault(); send("back"); } });
document.addEventListener("visibilitychange", () => send(document.hidden ? "pause" : "resume"));

schedule();
connect();
