#!/usr/bin/env python3
"""Measures the game view: largest files, GameMain's fields and properties, and how many of them
are used by two or more files, and how many of them forward to a part.
Usage: tools/gameview-measure.py REPO [GIT_REF] [PART_CLASS...] (an empty GIT_REF reads the work tree)"""
import os, re, subprocess, sys
repo = sys.argv[1]; ref = sys.argv[2] if len(sys.argv) > 2 else None
def files():
    if ref:
        out = subprocess.check_output(['git','-C',repo,'ls-tree','-r','--name-only',ref,'src/Cinder.Game'],text=True)
        return [f for f in out.split() if f.endswith('.cs')]
    res=[]
    for d,_,fs in os.walk(os.path.join(repo,'src/Cinder.Game')):
        if '/obj' in d or '/bin' in d: continue
        res += [os.path.relpath(os.path.join(d,f),repo) for f in fs if f.endswith('.cs')]
    return res
def read(f):
    if ref: return subprocess.check_output(['git','-C',repo,'show',f'{ref}:{f}'],text=True)
    return open(os.path.join(repo,f)).read()
src = {f: read(f) for f in files()}
def class_body(text, name):
    """The text of every declaration body of class NAME in TEXT (brace matched)."""
    out=[]
    for m in re.finditer(r'\b(?:partial\s+)?class\s+'+name+r'\b[^{;]*\{', text):
        i=m.end(); depth=1
        while depth and i < len(text):
            c=text[i]
            if c=='{': depth+=1
            elif c=='}': depth-=1
            i+=1
        out.append(text[m.end():i-1])
    return out
MOD=r'(?:(?:public|private|internal|protected|static|readonly|const|required|new|override|virtual|sealed)\s+)+'
def members(body):
    names=set()
    # only the class's own level: drop nested braces' contents
    flat=[]; depth=0; line=''
    for c in body:
        if c=='{': depth+=1
        if depth==0: line+=c
        elif depth==1 and c=='{': line+='{'
        if c=='}': depth-=1;  line+= '}' if depth==0 else ''
    for stmt in re.split(r';|\}', line):
        s=' '.join(stmt.split())
        s=re.sub(r'//[^\n]*','',s)
        m=re.match(r'^(?:\[[^\]]*\]\s*)*'+MOD+r'(.+)$', s)
        if not m: continue
        rest=m.group(1)
        if re.search(r'\b(class|struct|interface|enum|delegate|event)\b', rest.split('=')[0]): continue
        head=rest.split('=',1)[0].split('{',1)[0]
        if '(' in head: continue  # a method or constructor
        # type then names: "Type? A, B" ; properties "Type Name {"
        decl=rest.split('{',1)[0]
        parts=re.split(r',(?![^<>()\[\]]*[>\)\]])', decl)
        first=parts[0].split('=')[0].strip().split()
        if len(first)<2: continue
        names.add(first[-1].split('.')[-1])
        for p in parts[1:]:
            n=p.split('=')[0].strip()
            if re.fullmatch(r'[A-Za-z_]\w*', n): names.add(n)
    return names
def measure(cls, scope_files=None):
    bodies={f:class_body(t,cls) for f,t in src.items()}
    decl={f for f,b in bodies.items() if b}
    names=set()
    for f in decl:
        for b in bodies[f]: names |= members(b)
    scope = decl if scope_files is None else scope_files
    shared=0
    for n in names:
        users=[f for f in scope if re.search(r'\b'+re.escape(n)+r'\b', src[f])]
        if len(users)>=2: shared+=1
    return decl, names, shared
big=sorted(((t.count('\n'),f) for f,t in src.items()), reverse=True)[:8]
print('largest files (lines):'); [print(f'  {n:5d} {f}') for n,f in big]
decl,names,shared=measure('GameMain')
lines=sum(src[f].count('\n') for f in decl)
print(f'GameMain: {len(decl)} files, {lines} lines, {len(names)} fields+properties, {shared} used by 2+ of its files')
allfiles=set(src)
_,_,shared_all=measure('GameMain', allfiles)
print(f'  of them used by 2+ game files (any folder): {shared_all}')
for cls in sys.argv[3:] if len(sys.argv)>3 else []:
    d,n,s=measure(cls, allfiles)
    print(f'{cls}: {len(n)} fields+properties, {s} named in 2+ game files')
# forwards: GameMain properties whose getter goes straight to a part
PARTS=r'(WorldMap|Lobby|Hud|Controls|HeroController|Tabs|Marker|Curtain|Kit)'
fw=set()
for f,t in src.items():
    for b in class_body(t,'GameMain'):
        for line in b.split('\n'):
            m=re.match(r'^\s{4}public\s[^(=]*?\b(\w+)\s*(\{\s*get\s*=>|=>)\s*'+PARTS+r'\.', line)
            if m: fw.add(m.group(1))
own=names-fw
scope=decl
sh=sum(1 for n in own if len([f for f in scope if re.search(r'\b'+re.escape(n)+r'\b', src[f])])>=2)
print(f'GameMain: {len(fw & names)} of them forward to a part; its own state: {len(own)}, {sh} of those used by 2+ of its files')
