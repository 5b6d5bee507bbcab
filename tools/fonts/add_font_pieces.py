# Adds the @fontsource pieces that hold characters of the language tables not yet covered.
# Usage: python3 tools/fonts/add_font_pieces.py   (needs npm; packs the four @fontsource packages into a temp folder)
import json, os, re, shutil, subprocess, sys, glob, tarfile, tempfile
root = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
work = tempfile.mkdtemp()
def unpack(package):
    name = subprocess.run(["npm", "pack", "-q", package], cwd=work, check=True, capture_output=True, text=True).stdout.split()[-1]
    dest = os.path.join(work, name[:-4])
    with tarfile.open(os.path.join(work, name)) as t:
        t.extractall(dest, filter='data')
    return dest
fonts = os.path.join(root, 'src/TambleChef.App/wwwroot/fonts')
css_path = os.path.join(fonts, 'fonts.css')
own = {'Japanese': ('Noto Sans JP', 'noto-sans-jp', '@fontsource/noto-sans-jp@5.3.1'),
       'Chinese': ('Noto Sans SC', 'noto-sans-sc', '@fontsource/noto-sans-sc@5.3.1'),
       'Korean': ('Noto Sans KR', 'noto-sans-kr', '@fontsource/noto-sans-kr@5.3.0')}
latin = ('Noto Sans', 'noto-sans', '@fontsource/noto-sans@5.3.1')
face_re = re.compile(r'@font-face \{(.*?)\}', re.S)
def parse(css):
    out = []
    for m in face_re.finditer(css):
        b = m.group(1)
        fam = re.search(r"font-family: '([^']+)'", b).group(1)
        src = re.search(r"url\(([^)]+)\) format\('woff2'\)", b).group(1)
        rng = []
        for r in re.search(r'unicode-range: ([^;]+);', b).group(1).split(','):
            p = r.strip()[2:].split('-')
            a = int(p[0], 16); rng.append((a, int(p[1], 16) if len(p) > 1 else a))
        out.append((fam, src, rng, m.group(0)))
    return out
css = open(css_path).read()
shipped = parse(css)
def covered(fam, cp):
    return any((f == 'Noto Sans' or f == fam) and any(a <= cp <= b for a, b in r) for f, _, r, _ in shipped)
need = {}
for f in glob.glob(os.path.join(root, 'src/TambleChef.Game/Resources/Localization/*.json')):
    lang = os.path.splitext(os.path.basename(f))[0]
    fam = own.get(lang, latin)
    for v in json.load(open(f)).values():
        if not isinstance(v, str): continue
        for ch in v:
            cp = ord(ch)
            if ch.isspace() or cp < 32: continue
            if not covered(fam[0], cp): need.setdefault(fam, set()).add(cp)
added = []
for fam, cps in need.items():
    pkgdir = unpack(fam[2])
    pkg = parse(open(os.path.join(pkgdir, 'package/700.css')).read())
    for cp in sorted(cps):
        if covered(fam[0], cp): continue
        hit = [p for p in pkg if any(a <= cp <= b for a, b in p[2])]
        if not hit: print('NO PIECE for', hex(cp), chr(cp)); continue
        f, src, rng, block = hit[0]
        name = os.path.basename(src)
        shutil.copy(os.path.join(pkgdir, 'package/files', name), os.path.join(fonts, fam[1], name))
        block = re.sub(r"src: [^;]+;", f"src: url(./{fam[1]}/{name}) format('woff2');", block)
        css = css.rstrip('\n') + '\n' + block + '\n'
        shipped.append((fam[0], name, rng, block))
        added.append((fam[0], name, hex(cp)))
open(css_path, 'w').write(css)
print('\n'.join(f'{f}: {n} for U+{c[2:].upper()}' for f, n, c in added) or 'every character has a face')
